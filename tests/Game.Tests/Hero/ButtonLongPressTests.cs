/*
 * Checks how a held UI element reports a press, using a fixture whose Counter object tallies the
 * calls. A finger is fed in at a screen position, frames are run, and the two tallies are compared
 * with the frames that passed.
 */
using GirderHero.Platform;

namespace GirderHero.Tests.Hero;

/// <summary>Counts the calls a held UI element makes (Fixtures/long-press).</summary>
public class PressCounter : Behaviour
{
    public int downs, ups;
    public void Down() => downs++;
    public void Up() => ups++;
}

public class ButtonLongPressTests : HeroTest
{
    [Fact]
    public void Held_element_calls_every_frame_and_once_on_release()
    {
        LoadFixture("long-press");
        var counter = GameObject.Find("Counter").GetComponent<PressCounter>();
        Frames(2);
        var centre = new Vector2(Screen.width / 2f, Screen.height / 2f);
        InputFeed.FingerDown(1, centre);
        Frames(1);
        // Taken as a baseline, so the next check can ask for exactly one more call per frame
        // without assuming how many the press itself made.
        int first = counter.downs;
        Assert.True(first >= 1, "the frame of the press calls the down list");
        Frames(10);
        Assert.Equal(first + 10, counter.downs);
        Assert.Equal(0, counter.ups);
        InputFeed.FingerUp(1);
        Frames(3);
        Assert.Equal(1, counter.ups);
        // Read after the release, so any later growth would mean the element still counts as held.
        int after = counter.downs;
        Frames(10);
        Assert.Equal(after, counter.downs);
        Assert.Equal(1, counter.ups);
    }

    [Fact]
    public void Touch_beside_the_element_calls_nothing()
    {
        LoadFixture("long-press");
        var counter = GameObject.Find("Counter").GetComponent<PressCounter>();
        // Close to a corner, away from the centre where the other test finds the element.
        InputFeed.FingerDown(1, new Vector2(20, 20));
        Frames(5);
        InputFeed.FingerUp(1);
        Frames(3);
        Assert.Equal(0, counter.downs);
        Assert.Equal(0, counter.ups);
    }
}
