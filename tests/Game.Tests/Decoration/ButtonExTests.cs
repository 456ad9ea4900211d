/*
 * These tests drive ButtonEx through real finger input on the menu, the level select and the
 * level-complete dialog. Each gesture goes through Finger, which feeds InputFeed and runs one
 * frame, so an assertion can read the button's reaction straight after it. The reaction is seen
 * from outside: the local scale (0.85 held, 1 at rest), the label's font, the sparks, and the
 * panel or scene that the click opens. A gesture must begin with "down" and finish with "up",
 * since both use finger 0.
 */
using GirderHero.Game;
using GirderHero.Platform;
using GirderHero.Tests.Frontend;

namespace GirderHero.Tests.Decoration;

/// <summary>Buttons that feel pressed, touched with a finger on the real menu and the real level-complete dialog.</summary>
public class ButtonExTests : FrontendTest
{
    private static Vector2 Centre(GameObject go) => ((RectTransform)go.transform).ScreenCentre().Value;

    /// <summary>
    /// Any phase other than "down" or "move" lifts the finger, so a mistyped phase acts as a
    /// release. The closing frame lets the game handle the event before the caller looks.
    /// </summary>
    private static void Finger(string phase, Vector2 at)
    {
        switch (phase)
        {
            case "down": InputFeed.FingerDown(0, at); break;
            case "move": InputFeed.FingerMove(0, at); break;
            default: InputFeed.FingerUp(0, at); break;
        }
        Frames(1);
    }

    /// <summary>
    /// Counts active sparks only, so one that is merely switched off drops out just like one that
    /// is destroyed.
    /// </summary>
    private static int SparksShown() =>
        EngineObject.FindObjectsOfType<Image>().Count(i => i.gameObject.name == "Spark" && i.gameObject.activeInHierarchy);

    [Fact]
    public void Every_button_of_the_menu_the_level_select_and_the_dialogs_is_one_that_feels_pressed()
    {
        Open(Menu);
        // Paths are collected instead of a count, so a failure names the offending buttons.
        // Inactive ones are included to cover panels that are still closed.
        var plain = EngineObject.FindObjectsOfType<Button>(includeInactive: true).Where(b => b is not ButtonEx).Select(b => b.transform.GetPath()).ToArray();
        Assert.Empty(plain);
        Open(LevelSelectScene);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Button>(includeInactive: true), b => b is not ButtonEx);
        var gm = StartLevel();
        var dialogs = new[] { gm.levelCompleted, gm.gameOver };
        foreach (var d in dialogs)
            Assert.DoesNotContain(d.GetComponentsInChildren<Button>(true), b => b is not ButtonEx);
    }

    [Fact]
    public void A_held_menu_button_shrinks_and_its_click_opens_the_help_with_a_burst_of_sparks_on_a_paused_clock()
    {
        Open(Menu);
        var help = GameObject.Find("Canvas/Help");
        var at = Centre(help);
        Finger("down", at);
        Assert.Equal(0.85f, help.transform.localScale.x, 1e-4f);
        Assert.False(Shown("Canvas/HelpPanel"));
        Finger("up", at);
        Assert.Equal(1f, help.transform.localScale.x, 1e-4f);
        Assert.True(Shown("Canvas/HelpPanel"));      // the button's own operations ran
        Assert.Equal(10, SparksShown());
        var spark = EngineObject.FindObjectsOfType<Image>().First(i => i.gameObject.name == "Spark");
        var start = spark.transform.position;
        // With the clock stopped after the click, any further movement of the spark has to come
        // from unscaled time.
        Time.timeScale = 0f;
        Frames(10);
        Assert.True((spark.transform.position - start).magnitude > 20f, "the sparks stood still");
        // A later sibling is drawn on top, so the spark needs the higher index to show over the
        // panel.
        Assert.True(spark.transform.GetSiblingIndex() > GameObject.Find("Canvas/HelpPanel").transform.GetSiblingIndex(), "sparks drawn under the panel the click opened");
        // About two thirds of a second after the release, the whole burst has to be gone.
        Frames(30);
        Assert.Equal(0, SparksShown());
    }

    [Fact]
    public void A_finger_that_slides_off_lets_the_button_go_and_taps_nothing_and_one_that_slides_back_holds_it_again()
    {
        Open(Menu);
        var help = GameObject.Find("Canvas/Help");
        var at = Centre(help);
        Finger("down", at);
        Finger("move", at + new Vector2(4, 3));    // a wobble on the button keeps it held
        Assert.Equal(0.85f, help.transform.localScale.x, 1e-4f);
        // 300 units up is well off the button, which must spring back while the finger is still
        // down.
        Finger("move", at + new Vector2(0, 300));
        Assert.Equal(1f, help.transform.localScale.x, 1e-4f);
        Finger("move", at);
        Assert.Equal(0.85f, help.transform.localScale.x, 1e-4f);
        Finger("move", at + new Vector2(0, 300));
        Finger("up", at + new Vector2(0, 300));
        Assert.Equal(1f, help.transform.localScale.x, 1e-4f);
        Assert.False(Shown("Canvas/HelpPanel"));
        Assert.Equal(0, SparksShown());
    }

    [Theory]
    [InlineData(true)]  // let go over the button: it goes back and its operation runs
    [InlineData(false)] // slid off: it goes back and nothing runs
    public void A_held_dialog_button_takes_the_second_font_at_85_percent_and_gives_both_back(bool releasedOver)
    {
        var gm = StartLevel();
        gm.LevelCompleted();
        Frames(20);
        var menu = gm.levelCompleted.transform.Find("Dialog/Menu").gameObject;
        var label = menu.transform.Find("Label").GetComponent<Text>();
        var button = menu.GetComponent<ButtonEx>();
        // The font object itself is kept, because the end of the test demands the same instance
        // back and not just an equal name.
        var font = label.usedFont;
        var at = Centre(menu);
        Finger("down", at);
        Assert.Equal(0.85f, menu.transform.localScale.x, 1e-4f);
        Assert.Equal("main_bold", label.usedFont.name);
        Assert.NotSame(font, label.usedFont);
        Assert.True(button.isShownPressed);
        // When released over the button, the move goes to the point already touched, so both cases
        // run the same sequence of events.
        var off = releasedOver ? at : at + new Vector2(0, 400);
        Finger("move", off);
        Finger("up", off);
        Assert.Equal(1f, menu.transform.localScale.x, 1e-4f);
        Assert.Same(font, label.usedFont);
        if (releasedOver) LoadsScene(Menu);
        else
        {
            // Half a second gives a wrongly started scene load time to show; the level, build
            // index 1, must still be active.
            Frames(30);
            Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        }
    }
}
