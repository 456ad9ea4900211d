/*
 * Drives the facade as the game's buttons would and reads the outcome from what it leaves behind:
 * the life count in gm, the toast on screen and the last address opened. Load fills facade and gm
 * from a fresh scene, so it comes before either is used. Effects that take time are stepped with
 * Frames, and the number of frames run before an assertion is part of what is tested. The mail
 * text comes from a static builder, which is checked without a scene.
 */
using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Services;

/// <summary>The service facade of the "services" scene: one for the run, the reward's pay-out, toasts, share, rate, feedback.</summary>
public class FacadeTests : ServiceTest
{
    /// <summary>
    /// Until this has run, facade and gm are null. The two frames let the scene settle before a
    /// test touches it.
    /// </summary>
    private void Load() => LoadServices(2);

    public override void Dispose()
    {
        base.Dispose();
    }

    [Fact]
    public void A_second_scene_with_a_facade_leaves_the_first_alone()
    {
        Load();
        var first = facade;
        // Loaded directly instead of through Load, which would also reassign the facade and gm
        // fields. After two frames one facade must be left, and it must be the instance held
        // before.
        SceneManager.LoadSceneFile(Assets.FullPath("scenes/test/services", SceneManager.SceneExtension));
        Frames(2);
        Assert.Same(first, PluginService.INSTANCE);
        Assert.Single(EngineObject.FindObjectsOfType<PluginService>());
    }

    /// <summary>
    /// RewardType holds the pending request, with -1 for none. A payment adds two lives (3 becomes
    /// 5) and sets it back to -1, so a second report finds nothing to pay.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 3)] // no video asked for: nothing
    [InlineData(0, 1, 5)]  // the continue: paid once
    [InlineData(0, 2, 5)]  // a second report of the same video pays nothing more
    public void The_reward_is_paid_once_per_requested_video(int requested, int reports, int lives)
    {
        Load();
        gm.Life = 3;
        facade.RewardType = requested;
        // Math.Max makes the row with 0 reports call ResultReward once as well, which proves that
        // a report without a request leaves the 3 lives alone.
        for (int i = 0; i < Math.Max(reports, 1); i++) facade.ResultReward();
        Assert.Equal(lives, gm.Life);
        Assert.Equal(-1, facade.RewardType);
    }

    [Fact]
    public void A_second_toast_within_three_seconds_is_dropped()
    {
        Load();
        facade.ShowToast("first");
        var shown = facade.ToastShown;
        Assert.Equal("first", shown.GetComponentInChildren<Text>().text);
        Frames(60);
        facade.ShowToast("second");
        Assert.Same(shown, facade.ToastShown);
        Assert.Single(EngineObject.FindObjectsOfType<ToastText>());
        // This is frame 185 of the first toast but only frame 125 since the second call, so a
        // dropped toast must not lengthen the one showing.
        Frames(125);
        // The variable still holds a reference, so this relies on the engine object's own ==
        // treating a destroyed object as null. Assert.Null would look at the reference and fail.
        Assert.True(shown == null);
        facade.ShowToast("third");
        Assert.Equal("third", facade.ToastShown.GetComponentInChildren<Text>().text);
    }

    [Fact]
    public void The_toast_sits_a_fifth_up_the_screen()
    {
        Load();
        facade.ShowToast("here");
        var panel = (RectTransform)facade.ToastShown.transform.Find("Panel");
        // Equal minimum and maximum anchors pin the panel to one point: half the width across and
        // 0.2 of the height up, whatever the screen size.
        Assert.Equal(new Vector2(0.5f, 0.2f), panel.anchorMin);
        Assert.Equal(new Vector2(0.5f, 0.2f), panel.anchorMax);
    }

    [Theory]
    [InlineData(true, ShareAndRate.SharedMessage)]
    [InlineData(false, ShareAndRate.NoShareMessage)]
    public void Share_hands_the_text_over_and_says_so(bool canShare, string message)
    {
        Load();
        string got = null;
        // The handler is set for the true row only. Without one, the same button has to end in the
        // other message.
        if (canShare) Engine.Device.Share = (subject, text, title) => { got = subject + "|" + text + "|" + title; return true; };
        facade.ShareButton();
        Assert.Null(facade.ToastShown); // after the end of the frame
        Frames(1);
        if (canShare) Assert.Equal("Girder Hero. This game is good!|https://girderhero.example/|Share Via", got);
        Assert.Equal(message, facade.ToastShown.GetComponentInChildren<Text>().text);
    }

    [Fact]
    public void Rate_and_more_games_open_the_settings_addresses()
    {
        Load();
        facade.RateButton();
        // The property keeps just the latest address, so each button is checked before the next is
        // pressed.
        Assert.Equal("https://girderhero.example/?id=local.girderhero", Application.lastOpenedURL);
        facade.MoreGame();
        Assert.Equal("https://girderhero.example/games", Application.lastOpenedURL);
        Assert.True(facade.isOnline());
    }

    /// <summary>
    /// The rows carry characters that mean something in an address (+, &amp;, =, ?, #) and letters
    /// outside ASCII. Left unescaped, an &amp; in the model would end the body early.
    /// </summary>
    [Theory]
    [InlineData("Model+1 Pro", "Linux 6.1 (X64)")]
    [InlineData("Ünïcode & co", "a=b?c#d")]
    public void The_feedback_mail_escapes_subject_and_body_with_spaces_as_percent_20(string model, string os)
    {
        string mail = ShareAndRate.FeedbackMail("feedback@girderhero.example", "Girder Hero", model, os);
        Assert.StartsWith("mailto:feedback@girderhero.example?subject=FEEDBACK%2FSUGGESTION%20(Girder%20Hero)&body=", mail);
        // The slice starts at the question mark, so the checks below cover the subject and body
        // but not the address before them.
        string query = mail[mail.IndexOf('?')..];
        Assert.DoesNotContain("+", query);
        Assert.DoesNotContain(" ", query);
        Assert.DoesNotContain("\n", query);
        // each part reads back to the text written
        string body = query[(query.IndexOf("&body=") + 6)..];
        // UnescapeDataString leaves a plus sign as it is, so a space written as + would not read
        // back here.
        Assert.Equal("Please Enter your message here\n\n\n\n________\n\nPlease Do Not Modify This\n\nModel: " + model +
                     "\n\nOS: " + os + "\n\n________", Uri.UnescapeDataString(body));
    }

    [Fact]
    public void Feedback_opens_the_mail_with_this_machines_details()
    {
        Load();
        facade.FeedBackButton();
        // The expected text comes from the same builder, so this checks which details are passed
        // in and that the result is opened; the format has its own test.
        Assert.Equal(ShareAndRate.FeedbackMail("feedback@girderhero.example", Application.productName, SystemInfo.deviceModel, SystemInfo.operatingSystem),
            Application.lastOpenedURL);
    }
}
