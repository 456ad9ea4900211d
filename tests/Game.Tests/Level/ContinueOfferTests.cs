using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Level;

/// <summary>
/// The continue offer after the last life of an endless game in level 1, with the facade's own house advertising:
/// its rewarded countdown card pays only when watched to the end and closed.
/// </summary>
public class ContinueOfferTests : LevelTest
{
    private const int LoadFrames = 70; // the house networks load in 1 real second

    /// <summary>
    /// An endless game saved at a level with one life left: level 1 starts with its ads loaded, and the hero
    /// falls for the last time.
    /// </summary>
    private static GameManager LoseTheLastLife(int rated = 1, int level = 3)
    {
        PlayerPrefs.SetInt("Rated", rated);
        PlayerPrefs.SetInt("CurrentLevel_0", level);
        PlayerPrefs.SetInt("CurrentLive_0", 1);
        var gm = StartLevel();
        Frames(LoadFrames);
        Assert.True(PluginService.INSTANCE.CheckVideoReadyShow());
        Die(gm);
        return gm;
    }

    /// <summary>The hero falls (the instant way) and is counted out after his 0.5 s of growing back.</summary>
    private static void Die(GameManager gm)
    {
        int before = gm.Life;
        gm.player.PlayerDie(0f);
        Assert.True(FramesUntil(() => gm.Life == before - 1, 60), "the life was not taken");
    }

    private static HouseAdCard Card => EngineObject.FindObjectOfType<HouseAdCard>();

    /// <summary>Takes the video and watches it to the end: the card counts 5 real seconds, then its close button pays.</summary>
    private static void WatchTheVideo(GameManager gm)
    {
        Tap(In(gm.askVideo, "Watch"));
        var card = Card;
        Assert.NotNull(card);
        Frames(5 * 60 + 6);
        Assert.True(card.Watched);
        Tap(card.closeButton);
    }

    /// <summary>The number the HUD shows beside the lives icon ("x2", "x 2").</summary>
    private static int LivesShown() => int.Parse(HudText("Lives/Text").text.TrimStart('x', ' '));

    private static bool Invisible(TarvoController hero) => Field<bool>(hero, "invisible");

    [Fact]
    public void The_offer_holds_the_level_still_so_its_timer_cannot_run_out_and_a_watched_video_plays_on_with_400_seconds()
    {
        var gm = LoseTheLastLife();
        Assert.True(gm.isAskVideo);
        Assert.Equal(0, LivesShown());
        Frames(Fade);
        Assert.Equal(1f, Scale(gm.askVideo), 4); // its tweens run in real time
        Assert.Equal(0.585f, gm.blackBG.color.a, 4);

        // the old road left the level running here: 1.5 seconds later TimeOut ended the game and reset the saved one
        gm.timePlay = 1.5f;
        var barrels = EngineObject.FindObjectsOfType<Barel>().Select(b => b.transform.position).ToArray();
        Frames(5 * 60);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(1.5f, gm.timePlay);
        Assert.False(gm.levelComplete);
        Assert.False(gm.gameOver.activeSelf);
        Assert.Equal(3, PlayerPrefs.GetInt("CurrentLevel_0"));
        Assert.Equal(barrels, EngineObject.FindObjectsOfType<Barel>().Select(b => b.transform.position).ToArray());

        WatchTheVideo(gm);
        Assert.False(gm.isAskVideo);
        Assert.False(gm.askVideo.activeSelf);
        Assert.False(gm.blackBG.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.InRange(gm.timePlay, 399.9f, 400f);
        Assert.True(CanPause(gm));
        Assert.True(FramesUntil(() => !gm.player.playerDead, 60), "the hero did not come back");
        Assert.Equal(1, LivesShown()); // one more than right after the loss
        Assert.Equal(1, PlayerPrefs.GetInt("CurrentLive_0"));
        Assert.Equal(3, PlayerPrefs.GetInt("CurrentLevel_0"));
        Assert.False(gm.gameOver.activeSelf);
        Frames(Fade); // the offer's closing runs out without ending the game
        Assert.False(gm.levelComplete);
        Assert.False(gm.gameOver.activeSelf);
        Frames(60);
        Assert.True(gm.timePlay < 399.1f);
    }

    [Fact]
    public void Declining_shows_the_game_over_dialog_once_the_offer_has_shrunk_away_in_0_2_seconds()
    {
        var gm = LoseTheLastLife();
        Frames(Fade);
        Tap(In(gm.askVideo, "No"));
        Assert.False(gm.isAskVideo);
        Frames(Fade - 4);
        Assert.True(gm.askVideo.activeSelf);
        Assert.False(gm.gameOver.activeSelf);
        Assert.False(gm.levelComplete);
        Frames(4);
        Assert.True(gm.gameOver.activeSelf);
        Assert.True(gm.levelComplete);
        Assert.True(gm.gameOver.transform.Find("Dialog/Title-GameOver").gameObject.activeSelf);
        Assert.Equal(1, PlayerPrefs.GetInt("CurrentLevel_0")); // the saved game starts over
        Assert.False(CanPause(gm));
    }

    [Fact]
    public void Pausing_does_nothing_while_the_offer_is_up()
    {
        var gm = LoseTheLastLife();
        Frames(Fade);
        Back();
        gm.Paused();
        Application.isFocused = false;
        Frames(Fade);
        Assert.False(gm.isPaused);
        Assert.False(gm.pause.activeSelf);
        Assert.True(gm.isAskVideo);
    }

    [Fact]
    public void After_three_granted_videos_the_fourth_loss_of_all_lives_goes_straight_to_game_over()
    {
        var gm = LoseTheLastLife();
        for (int video = 1; video <= 3; video++)
        {
            Assert.True(gm.isAskVideo, $"no offer after loss {video}");
            Frames(Fade);
            WatchTheVideo(gm);
            Assert.True(FramesUntil(() => !gm.player.playerDead && !Invisible(gm.player), 7 * 60), "the hero did not come back");
            Assert.True(PluginService.INSTANCE.CheckVideoReadyShow()); // a new video is loaded by now
            Die(gm);
        }
        Assert.False(gm.isAskVideo);
        Assert.False(gm.askVideo.activeSelf);
        Assert.True(gm.levelComplete);
        Assert.True(gm.gameOver.activeSelf);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(6, false)]
    [InlineData(11, false)]
    public void The_offer_is_made_up_to_level_5_of_an_endless_game_and_never_after(int level, bool offered)
    {
        var gm = LoseTheLastLife(level: level);
        Assert.Equal(offered, gm.isAskVideo);
        Assert.Equal(!offered, gm.gameOver.activeSelf);
        Assert.Equal(!offered, gm.levelComplete);
    }

    [Theory]
    [InlineData("Later")]
    [InlineData("RateNow")]
    public void Rating_or_not_the_request_goes_on_to_the_offer_and_opening_and_closing_it_each_ask_for_an_interstitial(string answer)
    {
        var gm = LoseTheLastLife(rated: 0);
        Assert.True(gm.isShowRate);
        var first = Card; // the request's opening showed one
        Assert.NotNull(first);
        // the facade shows no second one within 30 real seconds: wait them out, so the closing's own can show
        Frames(31 * 60);
        Tap(first.closeButton);
        Frames(2);
        Assert.Null(Card);

        Tap(In(gm.RateDialog, answer));
        Assert.False(gm.RateDialog.activeSelf);
        Assert.True(gm.isAskVideo);
        Assert.Equal(answer == "Later", Card != null); // rating asks for none of its own
        Assert.Equal(answer == "RateNow" ? 1 : 0, PlayerPrefs.GetInt("Rated"));
    }
}
