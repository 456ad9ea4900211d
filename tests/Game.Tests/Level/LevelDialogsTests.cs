/*
 * Loads levels 1 to 5 in landscape and upright and checks where their dialogs, control buttons and
 * pause button lie. LevelsBothWays supplies the cases, and the Dialogs table names the controller
 * fields that the theory reads through Field. ScreenRect turns objects on different kinds of
 * canvas into rectangles in screen pixels, so that they can be compared with each other. The
 * screen mode has to be stored before StartLevel, because the orientation is settled while the
 * level loads.
 */
using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Level;

/// <summary>
/// Every level of the build carries the shared dialogs and the pause button, wired to its level controller,
/// and in both orientations each dialog fits on the screen clear of the control buttons and the pause button sits
/// in the top-right corner clear of the HUD.
/// </summary>
public class LevelDialogsTests : LevelTest
{
    /// <summary>
    /// A slot without a scene file gives no rows, so a build with three of the level files yields
    /// six cases.
    /// </summary>
    public static TheoryData<int, bool> LevelsBothWays()
    {
        var data = new TheoryData<int, bool>();
        var scenes = ProjectSettings.scenes;
        for (int i = 1; i <= 5 && i < scenes.Count; i++)
        {
            if (!File.Exists(Assets.FullPath(scenes[i], SceneManager.SceneExtension))) continue;
            data.Add(i, true);
            data.Add(i, false);
        }
        return data;
    }

    /// <summary>The field of the level controller, the prefab's root name, and a child the dialog cannot do without.</summary>
    private static readonly (string field, string prefab, string child)[] Dialogs =
    {
        ("pause", "Pause", "Mute/Off"),
        ("dialogConfirm", "Confirm", "Picture"),
        ("highScoreDialog", "TopTen", "HighScoreTable/10"),
        ("RateDialog", "RateDialog", "RateNow"),
        ("askVideo", "AskVideo", "Watch"),
    };

    /// <summary>
    /// The object must sit under a Canvas. On a world-space canvas the two opposite corners go
    /// through the main camera, and Min and Abs keep the size positive if the projection swaps
    /// them: x values of 300 and 100 give a left edge of 100 and a width of 200.
    /// </summary>
    private static Rect ScreenRect(RectTransform rt)
    {
        var canvas = rt.GetComponentInParent<Canvas>().rootCanvas;
        if (canvas.renderMode != RenderMode.WorldSpace) return rt.WorldRect();
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        var cam = Camera.main;
        Vector3 a = cam.WorldToScreenPoint(corners[0]), b = cam.WorldToScreenPoint(corners[2]);
        return new Rect(Math.Min(a.x, b.x), Math.Min(a.y, b.y), Math.Abs(b.x - a.x), Math.Abs(b.y - a.y));
    }

    [Theory]
    [MemberData(nameof(LevelsBothWays))]
    public void The_level_carries_the_dialogs_clear_of_the_control_buttons_and_the_pause_button_in_its_corner(int buildIndex, bool landscape)
    {
        PlayerPrefs.SetInt("ScreenMode", landscape ? 1 : 0);
        var gm = StartLevel(buildIndex);
        Assert.Equal(landscape, Screen.width > Screen.height);
        var screen = new Rect(0, 0, Screen.width, Screen.height);

        // The count is checked first, since an empty array would let the overlap loop further down
        // pass without comparing anything.
        var controls = EngineObject.FindObjectsOfType<Controller>().Select(c => ScreenRect((RectTransform)c.transform)).ToArray();
        Assert.Equal(5, controls.Length);

        Assert.NotNull(gm.blackBG);
        Assert.Equal(screen, ScreenRect(gm.blackBG.rectTransform));
        foreach (var (field, prefab, child) in Dialogs)
        {
            var dialog = Field<GameObject>(gm, field);
            Assert.True(dialog != null, $"level {buildIndex}: GameManager.{field} is not set");
            Assert.Equal(prefab, dialog.name);
            Assert.NotNull(dialog.transform.Find(child));
            Assert.False(dialog.activeSelf);
            // The dialog is measured while still inactive. Touching the screen's edge is allowed,
            // so a box exactly as large as the screen passes.
            var box = ScreenRect((RectTransform)dialog.transform);
            Assert.True(box.xMin >= 0 && box.yMin >= 0 && box.xMax <= screen.width && box.yMax <= screen.height, $"level {buildIndex}: {prefab} {box} leaves the screen {screen}");
            foreach (var c in controls) Assert.False(box.Overlaps(c), $"level {buildIndex}: {prefab} {box} lies over a control button {c}");
        }

        var pauseButton = (RectTransform)GameObject.Find("Canvas/HUD/PauseButton").transform;
        var corner = ScreenRect(pauseButton);
        // Screen y grows upwards, so a large yMax means near the top. On a 1280 by 720 screen the
        // right edge must lie past 1240 and the top edge past 680.
        Assert.True(corner.xMax > screen.width - 40 && corner.yMax > screen.height - 40, $"the pause button {corner} is not in the top-right corner");
        foreach (var text in pauseButton.parent.GetComponentsInChildren<Text>())
            Assert.False(corner.Overlaps(ScreenRect(text.rectTransform)), $"the pause button {corner} covers {text.name} of the HUD");
    }
}
