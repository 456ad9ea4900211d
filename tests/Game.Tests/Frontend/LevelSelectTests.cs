using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Frontend;

/// <summary>The level select: a snapping page a level, the level lock, swipes, the arrows, play and back.</summary>
public class LevelSelectTests : FrontendTest
{
    private static SnapPageView Pages => EngineObject.FindObjectOfType<SnapPageView>();
    private static RectTransform Content => (RectTransform)GameObject.Find("Canvas/Pages/Content").transform;
    private static string Title => GameObject.Find("Canvas/LevelName").GetComponent<Text>().text;

    private static void Settle() => Frames(90);

    [Fact]
    public void Five_pages_lie_a_viewport_apart_and_the_first_shows_centred_with_no_glide_and_no_page_sound()
    {
        SceneManager.LoadScene(LevelSelectScene);
        Frames(1);
        Assert.Null(GameObject.Find("SoundManager/pageChange_Audio"));
        Assert.Equal(new Vector2(3600, 0), Content.sizeDelta);
        var xs = Enumerable.Range(0, 5).Select(i => ((RectTransform)Content.GetChild(i)).anchoredPosition.x);
        Assert.Equal(new[] { -1440f, -720f, 0f, 720f, 1440f }, xs);
        Assert.Equal(new Vector2(1440, 0), Content.anchoredPosition); // page 0 in the middle
        Assert.Equal(0, Pages.CurrentPage);
        Assert.Equal("LEVEL 1", Title);
        Assert.Equal("dot_selected", GameObject.Find("Canvas/Icons/Icon 1").GetComponent<Image>().sprite.name);
    }

    [Theory]
    [InlineData(150, 12, 2)]   // a quick swipe of 150 to the left pages on though it ends far short of half a page
    [InlineData(-150, 12, 0)]  // to the right
    [InlineData(150, 30, 1)]   // the same move over half a second snaps back to the nearest page
    [InlineData(450, 30, 2)]   // a slow drag past half a page snaps to the next
    [InlineData(90, 6, 1)]     // too short for a swipe
    [InlineData(1200, 12, 3)]  // farther than a page is no swipe: the nearest page, two on
    public void A_drag_ends_on_the_nearest_page_or_a_quick_swipe_moves_one(int pixels, int frames, int expected)
    {
        Open(LevelSelectScene);
        Click("Canvas/Next");
        Settle();
        Assert.Equal(1, Pages.CurrentPage);

        var start = new Vector2(pixels > 0 ? 600 : 120, 680); // on the pages, clear of the arrows beside them
        InputFeed.FingerDown(3, start);
        Frames(1);
        for (int f = 1; f <= frames; f++)
        {
            InputFeed.FingerMove(3, start - new Vector2(pixels * f / (float)frames, 0));
            Frames(1);
        }
        InputFeed.FingerUp(3);
        Frames(1);
        Assert.Equal(expected, Pages.CurrentPage);
        Settle();
        Assert.Equal(new Vector2(1440 - 720 * expected, 0), Content.anchoredPosition);
        Assert.Equal("LEVEL " + (expected + 1), Title);
        for (int i = 0; i < 5; i++)
            Assert.Equal(i == expected ? "dot_selected" : "dot_unselected", GameObject.Find("Canvas/Icons/Icon " + (i + 1)).GetComponent<Image>().sprite.name);
    }

    [Fact]
    public void The_arrows_glide_one_page_with_the_page_sound_and_stop_at_the_ends()
    {
        Open(LevelSelectScene);
        Click("Canvas/Previous"); // on the first page: back to the same page, still with its sound
        Assert.NotNull(GameObject.Find("SoundManager/pageChange_Audio"));
        Settle();
        Assert.Equal(0, Pages.CurrentPage);
        for (int i = 0; i < 6; i++) Click("Canvas/Next");
        Assert.Equal(4, Pages.CurrentPage); // at once; the content follows
        Frames(3);
        Assert.InRange(Content.anchoredPosition.x, -1439f, 1439f);
        Settle();
        Assert.Equal(new Vector2(-1440, 0), Content.anchoredPosition);
        Assert.Equal("LEVEL 5", Title);
    }

    [Fact]
    public void With_3_levels_passed_pages_1_to_3_play_and_page_4_shows_its_lock_with_its_number()
    {
        PlayerPrefs.SetInt(StaticStrings.LEVELCOMPLETED, 3);
        Open(LevelSelectScene);
        for (int i = 1; i <= 5; i++)
        {
            bool open = i <= 3;
            Assert.Equal(!open, Shown($"Canvas/Pages/Content/Page {i}/Lock"));
            Assert.Equal(open, GameObject.Find($"Canvas/Pages/Content/Page {i}").GetComponent<Button>().interactable);
        }
        Assert.Equal("Passed Level 4 in endless mode to unlock", GameObject.Find("Canvas/Pages/Content/Page 4/Lock/Text").GetComponent<Text>().text);

        for (int i = 0; i < 3; i++) Click("Canvas/Next");
        Settle();
        Click("Canvas/Play"); // page 4 is locked
        Frames(60);
        Assert.Equal(LevelSelectScene, SceneManager.GetActiveScene().buildIndex);

        Click("Canvas/Previous");
        Click("Canvas/Previous");
        Click("Canvas/Previous");
        Settle();
        StaticStrings.LEVELMODE = true; // as the menu leaves it
        Click("Canvas/Play");
        LoadsScene(1);
        Assert.True(GameManager.instance != null && StaticStrings.LEVELMODE);
        Assert.True(Screen.width > Screen.height);
    }

    [Fact]
    public void With_no_level_passed_every_page_is_locked_and_play_does_nothing()
    {
        Open(LevelSelectScene);
        for (int i = 1; i <= 5; i++)
        {
            Assert.True(Shown($"Canvas/Pages/Content/Page {i}/Lock"));
            Assert.False(GameObject.Find($"Canvas/Pages/Content/Page {i}").GetComponent<Button>().interactable);
        }
        Click("Canvas/Play");
        Tap("Canvas/Pages/Content/Page 1");
        Frames(60);
        Assert.Equal(LevelSelectScene, SceneManager.GetActiveScene().buildIndex);
        Assert.False(EngineObject.FindObjectOfType<LoadingScreen>().isLoading);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Back_returns_to_the_menu_upright(bool key)
    {
        PlayerPrefs.SetInt(StaticStrings.SCREENMODE, 1);
        Open(LevelSelectScene);
        if (key) Back();
        else Tap("Canvas/Back");
        LoadsScene(Menu);
        Assert.True(Screen.height > Screen.width);
        Assert.NotNull(EngineObject.FindObjectOfType<MainMenu>());
    }
}

/// <summary>The front end's scenes at rest cost nothing per frame.</summary>
public class FrontendSteadyTests : FrontendTest
{
    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    public void A_resting_menu_or_level_select_allocates_nothing_per_frame(int scene)
    {
        Open(scene);
        Frames(200); // voices and the reveal are over
        Assert.Equal(0, Allocation.Steady(() => Frames(120)));
    }
}
