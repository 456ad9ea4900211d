/*
 * Tests the geometry of the loaded scene: girders and ladders against each other through colliders
 * and raycasts, then the cameras of both layouts, then the controls and HUD against the playfield.
 * Two measures of visibility are kept apart: Drawn compares bounds with one camera's view
 * rectangle, while isVisible also covers what the upright follow camera does not show. World
 * positions are projected to pixels by ScreenRect before Overlap compares them with the HUD. A
 * test that needs a certain layout stores the screen mode before it calls StartLevel.
 */
using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Level;

/// <summary>What level 1's scene file holds: camera, girders, ladders, backdrops, the Score template.</summary>
public class LevelSceneTests : LevelTest
{
    /// <summary>
    /// For a box 6 units long the tiles must be 5 long and so end at 2.5 from the centre. The caps
    /// are centred at 2.75 and, being half a unit wide, fill 2.5 to 3 on either side.
    /// </summary>
    [Fact]
    public void Every_girder_is_one_solid_box_on_Ground_with_its_tiles_filling_the_box_between_the_caps()
    {
        StartLevel();
        var girders = GameObject.Find("Level/Girders").transform;
        Assert.Equal(6, girders.childCount); // five sloped ones and the princess's short flat one on top
        for (int i = 0; i < girders.childCount; i++)
        {
            var g = girders.GetChild(i).gameObject;
            Assert.Equal(LayerMask.NameToLayer("Ground"), g.layer);
            // The search includes the girder itself and its children, so a cap with a collider of
            // its own would break the single-box rule.
            var boxes = g.GetComponentsInChildren<Collider2D>();
            var box = Assert.Single(boxes);
            Assert.False(box.isTrigger);
            float length = ((BoxCollider2D)box).size.x;
            var tiles = g.GetComponent<SpriteRenderer>();
            Assert.Equal(SpriteDrawMode.Tiled, tiles.drawMode);
            Assert.Equal(length - 1, tiles.size.x); // whole pieces between two half-unit caps
            Assert.Equal(0f, length % 1f);
            Assert.Equal(-(length / 2 - 0.25f), g.transform.Find("CapLeft").localPosition.x, 3);
            Assert.Equal(length / 2 - 0.25f, g.transform.Find("CapRight").localPosition.x, 3);
            // The top girder is flat, so it skips the slope check but has passed all the checks
            // above.
            if (g.name == "Girder Top") continue;
            // eulerAngles may report a downward slope as 358.5 degrees. DeltaAngle turns that into
            // -1.5, and Abs makes it 1.5, which is in the range.
            Assert.InRange(Math.Abs(Mathf.DeltaAngle(0, g.transform.eulerAngles.z)), 0.9f, 2f); // sloped
        }
    }

    [Fact]
    public void Ladders_are_triggers_on_Ladder_reaching_from_the_girder_below_to_the_top_of_the_girder_above()
    {
        StartLevel();
        Frames(1);
        int ladderLayer = LayerMask.NameToLayer("Ladder"), ground = LayerMask.GetMask("Ground");
        var ladders = GameObject.Find("Level/Ladders").GetComponentsInChildren<BoxCollider2D>();
        Assert.Equal(5 + 2 * 4, ladders.Length); // five full ladders, four broken ones with a foot and a head
        foreach (var l in ladders)
        {
            Assert.True(l.isTrigger);
            Assert.Equal(ladderLayer, l.gameObject.layer);
        }
        // a full ladder: its bottom on a girder's top, its top on the next girder's top
        foreach (var name in new[] { "Ladder 0", "Ladder 1", "Ladder 2", "Ladder 3", "Ladder 4" })
        {
            var b = GameObject.Find("Level/Ladders/" + name).GetComponent<BoxCollider2D>().bounds;
            // The ray starts 0.05 above the ladder's foot and is 0.2 long, so it finds a girder
            // surface down to 0.15 below the foot. The Ground mask keeps the ladder's own trigger
            // from being hit.
            var x = new Vector2(b.center.x, b.min.y + 0.05f);
            Assert.NotNull(Physics2D.Raycast(x, Vector2.down, 0.2f, ground).collider);
            // Starting 0.1 above the ladder's top, a hit at distance 0.1 means that both tops are
            // level. The range below allows a hundredth of a unit either way.
            var over = Physics2D.Raycast(new Vector2(b.center.x, b.max.y + 0.1f), Vector2.down, 0.3f, ground);
            Assert.NotNull(over.collider);
            Assert.InRange(over.distance, 0.09f, 0.11f);
        }
    }

    [Fact]
    public void Landscape_is_the_layout_of_a_fresh_game_and_shows_the_whole_level()
    {
        StartLevel(); // no "ScreenMode" stored
        Assert.True(Screen.width > Screen.height);
        Assert.True(GameObject.Find("LandscapeMode").activeSelf);
        Assert.False(Root("PortraitMode").activeSelf);
        var cam = Camera.main;
        Assert.Same(GameObject.Find("LandscapeMode/Main Camera").GetComponent<Camera>(), cam);
        // The view's height H must satisfy 21 = (16/9 - 0.48) * H, with a column of 0.24 H on each
        // side of the box. That gives H of about 16.18, and orthographicSize is half of it, about
        // 8.09.
        Assert.Equal(21f / (16f / 9f - 2 * 0.24f) / 2f, cam.orthographicSize, 3); // the box between the two columns
        foreach (var r in GameObject.Find("Level").GetComponentsInChildren<SpriteRenderer>())
            Assert.True(Drawn(r, cam), r.name);
    }

    [Fact]
    public void Upright_the_camera_follows_the_hero_over_12_units_inside_its_box_and_the_whole_level_stays_in_view()
    {
        PlayerPrefs.SetInt(StaticStrings.SCREENMODE, 0);
        var gm = StartLevel();
        Assert.Equal(720, Screen.width);
        Assert.False(Root("LandscapeMode").activeSelf);
        var cam = Camera.main;
        Assert.Same(GameObject.Find("PortraitMode/Main Camera").GetComponent<Camera>(), cam);
        var box = GameObject.Find("PortraitMode/Main Camera").GetComponent<CompleteCameraController>();
        var view = cam.viewRect;
        Assert.Equal(12f, view.width, 2);
        // The box edge is the strict bound here and the other one is loose. For the vertical edges
        // below both bounds matter: the view must reach from -7.7 or lower to 7.6 or higher.
        Assert.InRange(view.xMin, box.boxMin.x - 0.001f, 10f);
        Assert.InRange(view.xMax, -10f, box.boxMax.x + 0.001f);
        Assert.InRange(view.yMin, box.boxMin.y - 0.001f, -7.7f); // the girders above the buttons' rows
        Assert.InRange(view.yMax, 7.6f, box.boxMax.y + 0.001f);  // and the princess under the HUD

        // the hero walks left across the whole bottom girder: the view follows and stays in the box
        var hero = gm.player;
        // Remembered before the walk, because the last position must lie more than 2 units to the
        // left of it.
        float firstX = view.center.x;
        for (int i = 0; i < 240; i++)
        {
            gm.LeftControl(); // held, as the button relays it every frame
            Frames(1);
            view = cam.viewRect;
            Assert.InRange(hero.transform.position.x, view.xMin, view.xMax);
            Assert.True(view.xMin >= box.boxMin.x - 0.001f, $"the view passed the box at frame {i}");
        }
        Assert.True(view.center.x < firstX - 2f, $"the camera did not follow the hero: {firstX} -> {view.center.x}, hero {hero.transform.position.x} dead {hero.playerDead}");
        // what the follow camera does not show still counts as in view (barrels are removed only off the level)
        foreach (var r in GameObject.Find("Level").GetComponentsInChildren<SpriteRenderer>()) Assert.True(r.isVisible, r.name);
        // At least one sprite has to be outside the follow camera's rectangle; otherwise the
        // isVisible loop above would say nothing about sprites which that camera leaves out.
        Assert.Contains(GameObject.Find("Level").GetComponentsInChildren<SpriteRenderer>(), r => !Drawn(r, cam));
    }

    /// <summary>
    /// Reaches the inactive layout as well, which GameObject.Find would not return. A missing or
    /// duplicate name throws.
    /// </summary>
    private static GameObject Root(string name) =>
        SceneManager.GetActiveScene().GetRootGameObjects().Single(g => g.name == name);

    /// <summary>
    /// True if the bounds and the view meet on both axes. Partly visible sprites count, and so do
    /// those that just touch the edge.
    /// </summary>
    private static bool Drawn(Renderer r, Camera cam)
    {
        var b = r.bounds; var v = cam.viewRect;
        return b.max.x >= v.xMin && b.min.x <= v.xMax && b.max.y >= v.yMin && b.min.y <= v.yMax;
    }

    /// <summary>
    /// The label is fetched by child index and not by name, so the order of the template's children
    /// matters. No level has to be loaded for this.
    /// </summary>
    [Fact]
    public void The_Score_template_is_a_label_whose_first_child_has_a_text()
    {
        var template = Resources.Load<GameObject>("Score");
        Assert.NotNull(template);
        Assert.NotNull(template.transform.GetChild(0).GetComponent<Text>());
    }

    [Theory]
    [InlineData(1, 1)] // landscape
    [InlineData(1, 0)] // upright
    [InlineData(2, 1)]
    [InlineData(2, 0)]
    [InlineData(4, 1)]
    [InlineData(4, 0)]
    public void The_controls_and_the_HUD_lie_beside_the_playfield_never_over_it(int scene, int screenMode)
    {
        PlayerPrefs.SetInt(StaticStrings.SCREENMODE, screenMode);
        StartLevel(scene);
        Frames(2);
        var cam = Camera.main;
        // where the hero plays: over every girder, as high as his jump reaches
        var field = GameObject.Find("Level/Girders").GetComponentsInChildren<BoxCollider2D>()
            .Select(c => ScreenRect(cam, c.bounds.min, c.bounds.max + new Vector3(0f, 1.9f, 0f))).ToArray();
        // In landscape the whole fitted level box joins the field, so controls and HUD must keep
        // clear of its empty parts too. Upright, the girders with the jump room above them are the
        // whole field.
        if (screenMode == 1)
        {
            var fit = cam.GetComponent<CameraFit>();
            // The box is centred on the world's origin: a width of 21 runs from -10.5 to 10.5.
            var level = ScreenRect(cam, new Vector3(-fit.width / 2, -fit.height / 2, 0f), new Vector3(fit.width / 2, fit.height / 2, 0f));
            Assert.True(level.xMin >= -0.5f && level.xMax <= Screen.width + 0.5f && level.yMin >= -0.5f && level.yMax <= Screen.height + 0.5f, $"the level {level} is not all on the screen");
            field = field.Append(level).ToArray();
        }
        foreach (var name in new[] { "Left", "Right", "Up", "Down", "Jump" })
        {
            // The buttons are measured by their colliders in world units and need the camera's
            // projection. The HUD texts further down have corners that are already used as pixels.
            var b = GameObject.Find("Controls/" + name).GetComponent<BoxCollider2D>().bounds;
            var button = ScreenRect(cam, b.min, b.max);
            foreach (var f in field) Assert.False(Overlap(f, button), $"{name} {button} covers the playfield {f}");
        }
        foreach (var text in GameObject.Find("Canvas/HUD").GetComponentsInChildren<Text>())
        {
            var corners = new Vector3[4];
            text.GetComponent<RectTransform>().GetWorldCorners(corners);
            var r = new Rect(corners[0].x, corners[0].y, corners[2].x - corners[0].x, corners[2].y - corners[0].y);
            foreach (var f in field) Assert.False(Overlap(f, r), $"the HUD's {text.transform.parent.name} {r} covers the playfield {f}");
        }
    }

    /// <summary>
    /// Expects min to be the lower left corner and max the upper right one, as bounds give them;
    /// the width and height are plain differences.
    /// </summary>
    private static Rect ScreenRect(Camera cam, Vector3 min, Vector3 max)
    {
        var a = cam.WorldToScreenPoint(min);
        var z = cam.WorldToScreenPoint(max);
        return new Rect(a.x, a.y, z.x - a.x, z.y - a.y);
    }

    /// <summary>
    /// The rectangles must share more than half a pixel on both axes. If a ends at 100, a b
    /// starting at 99.6 is still clear of it, while one starting at 99 overlaps.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax - 0.5f && b.xMin < a.xMax - 0.5f && a.yMin < b.yMax - 0.5f && b.yMin < a.yMax - 0.5f;
}
