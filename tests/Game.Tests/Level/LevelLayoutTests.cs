/*
 * Checks that the stored screen mode activates one of two root objects, LandscapeMode or
 * PortraitMode, and that the main camera belongs to a layout and has the hero in view. Root finds
 * the layout objects and InLayout separates what lies under them from the level itself. The
 * landscape case ends after the shared checks; the upright one goes on to the follow camera, its
 * box and the second camera.
 */
using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Level;

/// <summary>Every level of the build follows docs/level-layouts.md: a landscape and a portrait layout.</summary>
public class LevelLayoutTests : LevelTest
{
    /// <summary>
    /// The levels come from BottomLimitTests, so a level added to that list is tested here in both
    /// orientations too.
    /// </summary>
    public static TheoryData<int, bool> LevelsBothWays()
    {
        var data = new TheoryData<int, bool>();
        foreach (var row in BottomLimitTests.Levels())
        {
            data.Add(row, true);
            data.Add(row, false);
        }
        return data;
    }

    /// <summary>
    /// Root objects are listed whether active or not, which the hidden layout needs. A missing name
    /// gives null, so the test can report the level; a duplicate name throws.
    /// </summary>
    private static GameObject Root(string name) =>
        SceneManager.GetActiveScene().GetRootGameObjects().SingleOrDefault(g => g.name == name);

    /// <summary>
    /// The walk starts at the transform itself, so a layout root counts as inside its own layout.
    /// </summary>
    private static bool InLayout(Transform t)
    {
        for (; t != null; t = t.parent) if (t.name is "LandscapeMode" or "PortraitMode") return true;
        return false;
    }

    [Theory]
    [MemberData(nameof(LevelsBothWays))]
    public void The_setting_picks_the_levels_layout_and_its_camera_shows_the_level(int buildIndex, bool landscape)
    {
        PlayerPrefs.SetInt(StaticStrings.SCREENMODE, landscape ? 1 : 0);
        StartLevel(buildIndex);
        var roots = SceneManager.GetActiveScene().GetRootGameObjects();
        Assert.NotNull(roots[0].GetComponent<ChangeScreenMode>()); // the switch runs before anything else wakes
        var shown = Root(landscape ? "LandscapeMode" : "PortraitMode");
        var hidden = Root(landscape ? "PortraitMode" : "LandscapeMode");
        Assert.True(shown != null && hidden != null, $"level {buildIndex} lacks a layout object");
        Assert.True(shown.activeSelf);
        Assert.False(hidden.activeSelf);
        var cam = Camera.main;
        Assert.True(InLayout(cam.transform), $"level {buildIndex}: the main camera is not a layout's");
        Assert.Equal(landscape, Screen.width > Screen.height);

        var level = EngineObject.FindObjectsOfType<SpriteRenderer>().Where(r => !InLayout(r.transform) && r.enabled).ToArray();
        var hero = GameObject.FindWithTag("Player").transform.position;
        var view = cam.viewRect;
        Assert.True(view.Contains(new Vector2(hero.x, hero.y)), $"level {buildIndex}: the hero at {hero} is out of the view {view}");
        if (landscape) return;

        // upright: a follow camera inside its box, showing a readable part of the level, and a camera over the
        // whole level for the "out of view" tests
        var follow = cam.GetComponent<CompleteCameraController>();
        Assert.NotNull(follow);
        Assert.InRange(view.width, 9f, 14f);
        // The thousandth of a unit absorbs float rounding when the view rests against the edge of
        // its box.
        Assert.True(view.xMin >= follow.boxMin.x - 1e-3f && view.xMax <= follow.boxMax.x + 1e-3f, $"level {buildIndex}: view {view} leaves its box");
        Assert.True(view.yMin >= follow.boxMin.y - 1e-3f && view.yMax <= follow.boxMax.y + 1e-3f, $"level {buildIndex}: view {view} leaves its box");
        // The second camera must not carry the MainCamera tag, because Camera.main looks cameras
        // up by that tag and could return it in place of the follow camera.
        Assert.Contains(shown.GetComponentsInChildren<Camera>(), c => c != cam && c.gameObject.tag != "MainCamera");
        foreach (var r in level) Assert.True(r.isVisible, $"level {buildIndex}: {r.transform.GetPath()} counts as out of view");
    }
}
