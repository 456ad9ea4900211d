using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Level;

/// <summary>Level 1 with its service facade: the last life lost, the offer, the house rewarded video, the continue.</summary>
public class ContinueByVideoTests : LevelTest
{
    private static GameManager LoseTheLastLifeWithAVideoReady()
    {
        PlayerPrefs.SetInt("Rated", 1);
        var gm = StartLevel();
        Frames(60); // the house ads have loaded
        Assert.True(PluginService.INSTANCE.CheckVideoReadyShow());
        gm.Life = 1;
        gm.player.PlayerDie(0f);
        Frames(40);
        Assert.True(gm.isAskVideo);
        Frames(Fade);
        return gm;
    }

    private static HouseAdCard Card => EngineObject.FindObjectOfType<HouseAdCard>();

    [Fact]
    public void A_video_watched_to_the_end_continues_the_game()
    {
        var gm = LoseTheLastLifeWithAVideoReady();
        Assert.Equal(0f, Time.timeScale);
        Tap("Canvas/Dialogs/AskVideo/Watch");
        var card = Card;
        Assert.NotNull(card);
        Frames(185);
        Assert.Equal("2", card.countdown.text); // counting down in real time while the game stands still
        Assert.Equal(0f, Time.timeScale);
        Frames(125);
        Tap(card.closeButton);
        Assert.Null(Card);
        Assert.Equal(2, gm.Life);
        Assert.False(gm.levelComplete);
        Assert.Equal(1f, Time.timeScale);
        Frames(60);
        // back at the start point: the respawn counts one of the two lives the video gave
        Assert.False(gm.player.playerDead);
        Assert.Equal(1, gm.Life);
        Assert.Equal("x1", HudText("Lives/Text").text);
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_the_game_ends()
    {
        var gm = LoseTheLastLifeWithAVideoReady();
        Tap("Canvas/Dialogs/AskVideo/Watch");
        Frames(130);
        Tap(Card.closeButton);
        Assert.Equal(0, gm.Life);
        Assert.True(gm.player.playerDead);
        // the offer is still up: declining it ends the game
        Tap("Canvas/Dialogs/AskVideo/No");
        Frames(Fade);
        Assert.True(gm.gameOver.activeSelf);
    }

    [Fact]
    public void The_interstitial_after_a_game_over_leaves_the_game_stopped_on_its_dialog()
    {
        var gm = StartLevel();
        Frames(60); // the house ads have loaded
        gm.GameOver();
        var card = Card;
        Assert.NotNull(card);
        Frames(130);
        Tap(card.closeButton);
        Assert.Null(Card);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(gm.gameOver.activeSelf);
        Tap(DialogRestart(gm));
        Frames(50);
        Assert.Equal(1f, Time.timeScale);
    }

    private static GameObject DialogRestart(GameManager gm) => gm.gameOver.transform.Find("Dialog/Restart").gameObject;
}
