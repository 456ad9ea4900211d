/*
 * Plays house ads through the services facade and checks what the player would meet: cards, the
 * banner, rewards, the game's pace and the log. Load optionally makes one or both networks fail,
 * starts the services and runs long enough for the first ads to arrive. Tests then ask the facade
 * for an ad, find the card in the scene, step real seconds and close it. The primary network is
 * tried first and the secondary stands in when it has nothing, so failing the primary is how a
 * test reaches the secondary.
 */
using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Services;

/// <summary>The advertising controller driven through the game's own house networks, in the "services" scene.</summary>
public class AdvertisingTests : ServiceTest
{
    /// <summary>
    /// Set by Load; a test that calls LoadServices itself has to work through the facade alone.
    /// </summary>
    private ADSANDROID ads;

    /// <summary>
    /// At 60 frames a second this is about 1.17 s, ten frames more than a load needs.
    /// </summary>
    private const int LoadFrames = 70; // a load takes 1 real second

    private void Load(bool primaryFails = false, bool secondaryFails = false)
    {
        if (primaryFails || secondaryFails)
        {
            string settings = File.ReadAllText(Assets.FullPath("settings", ".json"));
            // The match is on exact text, spacing included; Replace leaves the settings unchanged
            // when it finds nothing. The changed settings must be loaded before the services start
            // asking for ads.
            settings = settings.Replace("\"primaryLoadsFail\": false", $"\"primaryLoadsFail\": {(primaryFails ? "true" : "false")}")
                               .Replace("\"secondaryLoadsFail\": false", $"\"secondaryLoadsFail\": {(secondaryFails ? "true" : "false")}");
            ProjectSettings.LoadFromText(settings, "settings.json");
        }
        LoadServices(LoadFrames);
        ads = facade.Ads;
    }

    /// <summary>
    /// Looked up afresh on each use and null when no card is up, so tests keep the card in a local
    /// while they work with it.
    /// </summary>
    private static HouseAdCard Card => EngineObject.FindObjectOfType<HouseAdCard>();
    /// <summary>
    /// Searches the list of objects by name so that a hidden banner is found too; the tests read
    /// activeSelf as false on it.
    /// </summary>
    private static GameObject Banner => Engine.AllObjects.FirstOrDefault(o => o.name == HouseAds.BannerName);

    /// <summary>
    /// Compared before and after a step, the count shows whether another load was tried.
    /// </summary>
    private static int LogCount(string part) => Debug.Lines.Count(l => l.message.Contains(part, StringComparison.Ordinal));

    /// <summary>Runs real seconds of frames (the game's time scale does not matter to ads).</summary>
    private static void Seconds(float s) => Frames((int)Math.Ceiling(s * 60));

    [Theory]
    [InlineData(false, false, true, true, true, true)]
    [InlineData(true, false, false, false, true, true)]
    [InlineData(false, true, true, true, false, false)]
    [InlineData(true, true, false, false, false, false)]
    public void Every_ad_is_asked_for_at_once_and_arrives_after_a_load(bool primaryFails, bool secondaryFails,
        bool interstitial, bool rewarded, bool fullScreen, bool altRewarded)
    {
        Load(primaryFails, secondaryFails);
        Assert.Equal(interstitial, ads.HasInterstitial);
        Assert.Equal(rewarded, ads.HasRewarded);
        Assert.Equal(fullScreen, ads.FullAdsReady);
        Assert.Equal(altRewarded, ads.RewardAdsReady);
        Assert.Equal(!primaryFails, Banner != null);
        Assert.Equal(primaryFails, LogHas(LogLevel.Error, "interstitial ad failed to load an ad with error : "));
        Assert.Equal(secondaryFails, LogHas(LogLevel.Error, "Error loading Ad Unit " + ADSANDROID.FullScreenPlacement));
        // a video can be offered while either network has one
        Assert.Equal(rewarded || altRewarded, facade.CheckVideoReadyShow());
    }

    [Fact]
    public void Two_interstitials_within_thirty_seconds_show_one_even_with_a_new_one_ready()
    {
        Load();
        facade.ShowInterstitial();
        var card = Card;
        Assert.NotNull(card);
        Assert.True(ads.InPause);
        Seconds(2.1f); // the close button has come
        Assert.True(card.closeButton.activeSelf);
        card.Close();
        Seconds(1.2f);
        Assert.True(ads.HasInterstitial); // the next one is loaded...
        facade.ShowInterstitial();
        Frames(1);
        Assert.Null(Card); // ...but not shown inside the pause
        // The pause runs from the first showing: 2.1 + 1.2 + 27 s is just over 30. Counted from
        // the close it would be only about 28 s, and the refused request in between does not
        // restart it either.
        Seconds(27f);
        facade.ShowInterstitial();
        Assert.NotNull(Card);
    }

    [Fact]
    public void Without_a_primary_interstitial_the_secondary_video_shows_and_a_new_primary_one_is_asked_for()
    {
        Load(primaryFails: true);
        int failures = LogCount("interstitial ad failed to load");
        facade.ShowInterstitial();
        Assert.NotNull(Card);
        Assert.True(ads.InPause);
        Seconds(1.2f);
        // The primary still fails, so one more failure line is the sign that a new interstitial
        // was asked for.
        Assert.Equal(failures + 1, LogCount("interstitial ad failed to load"));
    }

    [Fact]
    public void Nothing_ready_shows_nothing_and_the_secondary_is_left_alone()
    {
        Load(primaryFails: true, secondaryFails: true);
        facade.ShowInterstitial();
        Frames(1);
        Assert.Null(Card);
        // A request that shows nothing must not start the pause, or the next ad would be held back
        // for no reason.
        Assert.False(ads.InPause);
        Assert.False(facade.CheckVideoReadyShow());
    }

    public enum Network { Primary, Secondary }

    [Theory]
    [InlineData(Network.Primary, false)]
    [InlineData(Network.Primary, true)]
    [InlineData(Network.Secondary, false)]
    [InlineData(Network.Secondary, true)]
    public void A_rewarded_video_pays_only_when_watched_to_the_end(Network network, bool watched)
    {
        Load(primaryFails: network == Network.Secondary);
        // Starting from zero lives makes the reward plain: 2 after a full watch, still 0 after a
        // skip.
        gm.Life = 0;
        int loads = LogCount("Ad Loaded: " + ADSANDROID.RewardedPlacement);
        Assert.True(facade.CheckVideoReadyShow());
        facade.ShowVideoReward(0);
        var card = Card;
        Assert.NotNull(card);
        // 5.1 s outlasts the five-second countdown, while 2.1 s only brings the close button, so
        // closing then counts as a skip.
        Seconds(watched ? 5.1f : 2.1f);
        Assert.Equal(0, gm.Life); // nothing is paid while the card is up
        card.Close();
        Frames(1);
        Assert.Equal(watched ? 2 : 0, gm.Life);
        // The reward type asked for, 0, stays in place after a skip and turns to -1 once it is
        // paid.
        Assert.Equal(watched ? -1 : 0, facade.RewardType);
        Seconds(1.2f);
        if (network == Network.Secondary)
        {
            // a completed video is loaded again; a skipped one is not
            Assert.Equal(loads + (watched ? 1 : 0), LogCount("Ad Loaded: " + ADSANDROID.RewardedPlacement));
            Assert.True(ads.RewardAdsReady);
        }
        else Assert.True(ads.HasRewarded); // closed: the next one is loaded
    }

    [Fact]
    public void The_countdown_runs_in_real_time_even_when_the_game_stands_still()
    {
        Load();
        Time.timeScale = 0f;
        facade.ShowVideoReward(0);
        var card = Card;
        Assert.Equal("5", card.countdown.text);
        Assert.False(card.closeButton.activeSelf);
        Seconds(2.05f);
        // The countdown rounds up: after 2.05 s there are 2.95 s left, shown as 3.
        Assert.Equal("3", card.countdown.text);
        Assert.True(card.closeButton.activeSelf);
        Seconds(3f);
        Assert.Equal("", card.countdown.text);
        Assert.True(card.Watched);
    }

    [Theory]
    [InlineData(1f, false)] // an interstitial over play
    [InlineData(0f, false)] // over the game-over dialog
    [InlineData(0f, true)]  // a video over the continue offer, which the reward ends
    public void The_game_stands_still_behind_a_card_and_goes_on_at_its_pace_after(float before, bool video)
    {
        Load();
        Time.timeScale = before;
        if (video) facade.ShowVideoReward(0);
        else facade.ShowInterstitial();
        var card = Card;
        Frames(1);
        Assert.Equal(0f, Time.timeScale);
        Seconds(5.1f);
        Assert.Equal(0f, Time.timeScale);
        card.Close();
        // Closing restores the pace at once, with no frame in between. The video row starts at 0
        // and ends at 1 because paying the reward sets the game going again.
        Assert.Equal(video ? 1f : before, Time.timeScale);
    }

    [Fact]
    public void A_pace_set_while_the_card_is_up_is_the_one_the_game_goes_on_with()
    {
        Load();
        Time.timeScale = 0f;
        facade.ShowInterstitial();
        var card = Card;
        Time.timeScale = 1f; // as the scene-start reveal ends
        Frames(1);
        // The card puts the game back to a stand each time, yet keeps the 1 for later. As the pace
        // was 0 when the card opened, the 1 after closing can only be the one set meanwhile.
        Assert.Equal(0f, Time.timeScale);
        Seconds(2.1f);
        card.Close();
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_banner_hidden_before_it_arrives_stays_hidden_until_asked_for()
    {
        // No frames are run, so the banner is still on its way when it is hidden; Load would have
        // let it arrive first.
        LoadServices(0);
        facade.unShowBanner();
        Frames(LoadFrames);
        Assert.False(Banner.activeSelf);
        facade.ShowBanner();
        Assert.True(Banner.activeSelf);
        facade.unShowBanner();
        Assert.False(Banner.activeSelf);
    }

    [Fact]
    public void With_advertising_off_nothing_shows_and_no_video_is_offered()
    {
        // Has to be off before the services load. The banner object still exists afterwards, but
        // ShowBanner leaves it hidden.
        PluginService.adsEnabled = false;
        Load();
        Assert.False(facade.canAds);
        facade.unShowBanner();
        facade.ShowBanner();
        Assert.False(Banner.activeSelf);
        facade.canShowInterstitial = true;
        facade.ShowInterstitial();
        Assert.Null(Card);
        // The refused request does not use up the permission to show an interstitial.
        Assert.True(facade.canShowInterstitial);
        Assert.False(facade.CheckVideoReadyShow());
    }
}
