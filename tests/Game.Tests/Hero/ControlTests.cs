/*
 * Feeds touches into the input at the screen positions of the control buttons, then reads the
 * buttons' counters and the hero's body. Load must come first, since it fills hero and body and
 * waits for him to land. Frames run at 60 a second and physics at 50, so some frames have no
 * physics step, and several tests place a touch exactly around such a frame. The later tests cover
 * the buttons' layout, their transparency and the screen positions looked up by control name.
 */
using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Hero;

/// <summary>Touches on the five control buttons of Fixtures/hero-controls, steering the hero through the level controller.</summary>
public class ControlTests : HeroTest
{
    private TarvoController hero;
    private Rigidbody2D body;

    private void Load()
    {
        LoadFixture("hero-controls");
        hero = EngineObject.FindObjectOfType<TarvoController>();
        body = hero.GetComponent<Rigidbody2D>();
        // He starts in the air, and tests that jump or check isOnGround need him standing first.
        Assert.True(FramesUntil(() => hero.isOnGround && Math.Abs(body.velocity.y) < 0.01f, 120));
    }

    private static Controller Button(string name) => GameObject.Find("Controls/" + name).GetComponent<Controller>();

    /// <summary>
    /// Goes through the main camera, so the result holds only for the current screen size and
    /// camera position; call it after Load.
    /// </summary>
    private static Vector2 ScreenOf(string name)
    {
        var p = Camera.main.WorldToScreenPoint(GameObject.Find("Controls/" + name).transform.position);
        return new Vector2(p.x, p.y);
    }

    /// <summary>
    /// A screen point with no button under it, for touches that should press nothing.
    /// </summary>
    private static readonly Vector2 Empty = new(640, 500);

    /// <summary>
    /// The field is looked up by a string, so renaming it breaks these tests only when they run.
    /// </summary>
    private static bool Pressing(Controller c) => Field<bool>(c, "pressing");

    /// <summary>Runs frames until the coming frame is one without a physics step.</summary>
    private static void ToFrameBeforeStepless()
    {
        // Twelve frames are two full rounds of six, so a stepless frame has to turn up unless the
        // rates have changed.
        for (int i = 0; i < 12; i++)
        {
            float before = Time.fixedTime;
            Frames(1);
            if (Time.fixedTime == before) { Frames(5); return; } // 60 frames and 50 steps: every sixth frame has none
        }
        throw new InvalidOperationException("every frame had a physics step");
    }

    /// <summary>
    /// fixedTime moves only when a physics step runs, so an unchanged value means the frame had
    /// none.
    /// </summary>
    private static bool FrameHadStep(Action frame)
    {
        float before = Time.fixedTime;
        frame();
        return Time.fixedTime != before;
    }

    [Fact]
    public void Holding_a_direction_walks_and_lifting_stops()
    {
        Load();
        InputFeed.FingerDown(1, ScreenOf("Right"));
        Frames(30);
        Assert.True(Pressing(Button("Right")));
        Assert.True(body.velocity.x > 1f);
        InputFeed.FingerUp(1);
        // Stepless frames come six apart, so two frames in a row include at least one physics
        // step.
        Frames(2);
        Assert.False(Pressing(Button("Right")));
        Assert.InRange(body.velocity.x, -0.01f, 0.01f);
    }

    [Fact]
    public void Finger_sliding_off_a_direction_keeps_it_held_until_some_touch_ends()
    {
        Load();
        var right = Button("Right");
        InputFeed.FingerDown(1, ScreenOf("Right"));
        Frames(10);
        // The count is noted before the slide, since holds grows for as long as a finger is on the
        // button.
        int holds = right.holds;
        InputFeed.FingerMove(1, Empty);
        Frames(30);
        Assert.True(Pressing(right));
        Assert.InRange(right.holds, holds, holds + 1); // at most the step of the move itself
        Assert.Equal(0, right.releases);
        Assert.True(Field<bool>(hero, "walking"), "the hero keeps its walking state");
        Assert.Equal(1f, Field<float>(hero, "directX"));

        // another finger taps somewhere and lifts: every held button is released
        InputFeed.FingerDown(2, Empty);
        Frames(2);
        InputFeed.FingerUp(2);
        Frames(2);
        Assert.False(Pressing(right));
        Assert.Equal(1, right.releases);
        Assert.False(Field<bool>(hero, "walking"));
        Assert.InRange(body.velocity.x, -0.01f, 0.01f);
        Frames(20);
        Assert.InRange(body.velocity.x, -0.01f, 0.01f); // the first finger, off the button, presses nothing
    }

    [Fact]
    public void Lifting_any_finger_releases_every_held_button_and_the_remaining_finger_presses_again()
    {
        Load();
        var left = Button("Left");
        InputFeed.FingerDown(1, ScreenOf("Left"));
        // This finger presses nothing, but it is a touch whose end can release what the other
        // finger holds.
        InputFeed.FingerDown(2, Empty);
        Frames(20);
        Assert.True(body.velocity.x < -1f);
        InputFeed.FingerUp(2);
        // Stops at the first release: the finger still on Left presses it again soon after, and
        // the test needs both moments.
        for (int i = 0; i < 3 && left.releases == 0; i++) Frames(1);
        Assert.Equal(1, left.releases);
        Frames(4);
        Assert.True(Pressing(left));
        Assert.True(body.velocity.x < -1f, "walking again on the next hold");
    }

    [Fact]
    public void Two_fingers_on_one_button_send_two_holds_per_step()
    {
        Load();
        var left = Button("Left");
        var at = ScreenOf("Left");
        InputFeed.FingerDown(1, at);
        // The offset is small enough to keep the second finger on the same button.
        InputFeed.FingerDown(2, at + new Vector2(10, 5));
        // Both fingers are registered before the baseline is taken, so their first presses do not
        // blur the count.
        Frames(6);
        int h0 = left.holds;
        float t0 = Time.fixedTime;
        Frames(30);
        // Counted from the physics clock, not from frames: 30 frames last 0.5 s, which is 25 steps
        // of 0.02 and so 50 holds. Rounding removes the float error of the subtraction.
        int steps = (int)MathF.Round((Time.fixedTime - t0) / Time.fixedDeltaTime);
        Assert.Equal(2 * steps, left.holds - h0);
        Assert.Equal(2, left.presses);
    }

    [Fact]
    public void Jump_button_held_jumps_once()
    {
        Load();
        var jump = Button("Jump");
        InputFeed.FingerDown(1, ScreenOf("Jump"));
        int takeoffs = 0;
        bool rising = false;
        // Three seconds, long enough for him to land with the button still held, when a second
        // jump would show.
        for (int i = 0; i < 180; i++)
        {
            Frames(1);
            // A takeoff is the change to rising faster than half the jump speed; rising keeps the
            // following frames of the same jump from being counted.
            bool up = body.velocity.y > 0.5f * hero.jumpSpeed;
            if (up && !rising) takeoffs++;
            rising = up;
        }
        Assert.Equal(1, takeoffs);
        Assert.Equal(1, jump.presses);
        Assert.True(hero.isOnGround);
        InputFeed.FingerUp(1);
        Frames(2);
        Assert.False(Pressing(jump));
        Assert.Equal(1, jump.releases);
    }

    [Theory]
    [InlineData(true)]   // the finger lands in a frame without a physics step
    [InlineData(false)]  // it lifts in such a frame
    public void One_frame_tap_on_jump_is_seen(bool beginsStepless)
    {
        Load();
        var jump = Button("Jump");
        ToFrameBeforeStepless();
        // These five run the stepless frame and four more, so the finger lands in a frame with a
        // step and lifts in the stepless one.
        if (!beginsStepless) Frames(5); // now the frame before the one before the stepless frame
        InputFeed.FingerDown(1, ScreenOf("Jump"));
        bool first = FrameHadStep(() => Frames(1));
        InputFeed.FingerUp(1);
        bool second = FrameHadStep(() => Frames(1));
        // Confirms that the frames fell as planned; otherwise the test could pass without trying
        // the case it is for.
        Assert.Equal(!beginsStepless, first);
        Assert.Equal(beginsStepless, second);

        Assert.True(FramesUntil(() => !hero.isOnGround, 10), "the tap did not jump");
        Frames(1);
        Assert.Equal(1, jump.presses);
        Assert.Equal(1, jump.releases);
        Assert.False(Pressing(jump));
    }

    [Fact]
    public void One_frame_tap_on_a_direction_ending_without_a_step_still_stops()
    {
        Load();
        var right = Button("Right");
        ToFrameBeforeStepless();
        // As in the jump test, this leaves one frame with a step before the stepless one.
        Frames(5);
        InputFeed.FingerDown(1, ScreenOf("Right"));
        Assert.True(FrameHadStep(() => Frames(1)));
        InputFeed.FingerUp(1);
        Assert.False(FrameHadStep(() => Frames(1)));
        Frames(3);
        Assert.Equal(1, right.presses);
        Assert.Equal(1, right.releases);
        // Half a second more would show him still walking if the release had been lost.
        Frames(30);
        Assert.InRange(body.velocity.x, -0.01f, 0.01f);
    }

    [Fact]
    public void While_game_time_stands_still_taps_press_nothing_but_ends_still_release()
    {
        Load();
        var right = Button("Right");
        var jump = Button("Jump");
        InputFeed.FingerDown(1, ScreenOf("Right"));
        Frames(5);
        // Frames go on while game time stands still, so the Jump finger lands and lifts without
        // any game time passing.
        Time.timeScale = 0f;
        InputFeed.FingerDown(2, ScreenOf("Jump"));
        Frames(2);
        InputFeed.FingerUp(2);
        InputFeed.FingerUp(1);
        Frames(3);
        Time.timeScale = 1f;
        Frames(3);
        Assert.Equal(0, jump.presses);
        // Two touches ended, but Right counts a single release.
        Assert.Equal(1, right.releases);
        Assert.False(Pressing(right));
        Assert.True(hero.isOnGround);
    }

    [Fact]
    public void Cancelled_touch_sends_nothing()
    {
        Load();
        var right = Button("Right");
        InputFeed.FingerDown(1, ScreenOf("Right"));
        Frames(5);
        InputFeed.FingerUp(1, canceled: true);
        Frames(10);
        Assert.Equal(0, right.releases);
        // Unlike a lifted finger, a cancelled one leaves the button held.
        Assert.True(Pressing(right));
    }

    /// <summary>
    /// The names of the children under Controls; ScreenLocator is asked for the same names further
    /// down.
    /// </summary>
    private static readonly string[] Names = { "Left", "Right", "Up", "Down", "Jump" };

    /// <summary>
    /// The pattern with var matches every value and serves only to name the bounds inside an
    /// expression, so the default branch is not reached.
    /// </summary>
    private static Rect WorldBox(string name) => GameObject.Find("Controls/" + name).GetComponent<BoxCollider2D>().bounds is var b
        ? new Rect(b.min.x, b.min.y, b.size.x, b.size.y) : default;

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void Buttons_lie_inside_the_view_apart_from_each_other(int width, int height)
    {
        // The size is set before loading, so the layout is built for the screen under test.
        Screen.SetSize(width, height);
        Load();
        var view = Camera.main.viewRect;
        foreach (var n in Names)
        {
            var r = WorldBox(n);
            Assert.True(r.xMin >= view.xMin && r.xMax <= view.xMax && r.yMin >= view.yMin && r.yMax <= view.yMax, $"{n} {r} outside {view}");
            Assert.True(r.yMax < view.center.y, $"{n} is in the lower half");
            foreach (var m in Names)
                if (m != n) Assert.False(Overlap(r, WorldBox(m)), $"{n} overlaps {m}");
        }
        Assert.True(WorldBox("Left").xMax < view.center.x && WorldBox("Right").xMax < view.center.x);
        Assert.True(WorldBox("Jump").xMin > view.center.x && WorldBox("Down").xMin > view.center.x);
        Assert.True(WorldBox("Left").center.x < WorldBox("Right").center.x);
        Assert.Equal(height > width, GameObject.Find("Controls").GetComponent<ControlLayout>().portrait);
        // as big on the screen whichever way it is held: a tenth of the shorter side
        var jump = WorldBox("Jump");
        // World units differ between the two orientations, so both edges are turned into pixels.
        // The shorter side is 720 either way, which gives about 72.
        float pixels = Camera.main.WorldToScreenPoint(new Vector3(jump.xMax, 0, 0)).x - Camera.main.WorldToScreenPoint(new Vector3(jump.xMin, 0, 0)).x;
        Assert.InRange(pixels, 70f, 74f);
        // the two corners: Up over Down (so they fit the columns beside a level on a wide screen)
        Assert.True(WorldBox("Up").yMin > WorldBox("Down").yMax, "Up sits above Down");
        Assert.Equal(WorldBox("Up").center.x, WorldBox("Down").center.x, 3);
    }

    [Fact]
    public void Buttons_follow_the_camera()
    {
        Load();
        var before = WorldBox("Jump").center;
        Camera.main.transform.position += new Vector3(3f, 1f, 0f);
        // The buttons take up their new place during a frame, not at the moment the camera moves.
        Frames(1);
        var after = WorldBox("Jump").center;
        Assert.Equal(before.x + 3f, after.x, 3);
        Assert.Equal(before.y + 1f, after.y, 3);
    }

    [Theory]
    [InlineData("Left")]
    [InlineData("Right")]
    [InlineData("Up")]
    [InlineData("Down")]
    [InlineData("Jump")]
    public void A_touch_on_a_button_presses_that_button_only(string name)
    {
        Load();
        InputFeed.FingerDown(1, ScreenOf(name));
        Frames(3);
        foreach (var n in Names)
        {
            Assert.Equal(n == name, Pressing(Button(n)));
            // Three frames of holding still count as one press.
            Assert.Equal(n == name ? 1 : 0, Button(n).presses);
        }
    }

    /// <summary>
    /// The search covers the button's own object as well as its children, because the image may sit
    /// on either.
    /// </summary>
    private static float Alpha(string name) => GameObject.Find("Controls/" + name).GetComponentInChildren<Image>().color.a;

    [Theory]
    [InlineData("Left")]
    [InlineData("Jump")] // its image is on the button itself
    public void Buttons_show_see_through_until_a_finger_holds_them(string name)
    {
        Load();
        float released = GameObject.Find("Controls").GetComponent<ControlLayout>().releasedAlpha;
        Assert.InRange(released, 0.4f, 0.9f); // the level behind shows through, the button stays readable
        foreach (var n in Names) Assert.Equal(released, Alpha(n), 3);
        InputFeed.FingerDown(1, ScreenOf(name));
        Frames(3);
        foreach (var n in Names) Assert.Equal(n == name ? 1f : released, Alpha(n), 3);
        InputFeed.FingerUp(1);
        Frames(3);
        Assert.Equal(released, Alpha(name), 3);
    }

    [Fact]
    public void While_keys_steer_the_buttons_fade_away_and_the_first_touch_brings_them_back()
    {
        Load();
        var layout = GameObject.Find("Controls").GetComponent<ControlLayout>();
        // a key holds Left (its own finger on the button): the hero walks, the buttons go
        InputFeed.FingerDown(ControlLayout.FirstKeyFinger, ScreenOf("Left"));
        // Enough frames for the fade to finish before the alphas are read.
        Frames(30);
        Assert.True(Pressing(Button("Left")));
        Assert.True(layout.keysInUse);
        foreach (var n in Names) Assert.Equal(0f, Alpha(n), 3);
        InputFeed.FingerUp(ControlLayout.FirstKeyFinger);
        // Letting go of the key does not bring the buttons back; they stay hidden until a touch
        // that is not from a key.
        Frames(30);
        foreach (var n in Names) Assert.Equal(0f, Alpha(n), 3);
        // a finger touches the screen (a mouse click is touch 0): back they come, see-through as before
        InputFeed.FingerDown(0, new Vector2(640, 600));
        Frames(2);
        InputFeed.FingerUp(0);
        Frames(30);
        Assert.False(layout.keysInUse);
        foreach (var n in Names) Assert.Equal(layout.releasedAlpha, Alpha(n), 3);
    }

    [Theory]
    [InlineData("Left")]
    [InlineData("Right")]
    [InlineData("Up")]
    [InlineData("Down")]
    [InlineData("Jump")]
    public void Bound_control_holds_a_touch_on_its_button(string name)
    {
        Load();
        var at = GirderHero.Platform.Hosting.ScreenLocator.Control(name);
        Assert.NotNull(at);
        // The position found by name may differ from the button's projected centre by less than a
        // pixel.
        Assert.True((at.Value - ScreenOf(name)).magnitude < 1f, $"{name}: {at} against {ScreenOf(name)}");
        InputFeed.FingerDown(105, at.Value);
        Frames(3);
        Assert.True(Pressing(Button(name)));
        // With the controls switched off the lookup has to give null and not the last known
        // position.
        GameObject.Find("Controls").SetActive(false);
        Assert.Null(GirderHero.Platform.Hosting.ScreenLocator.Control(name));
    }
}
