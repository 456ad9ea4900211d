using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Level;

/// <summary>What level 1's scene file holds: camera, girders, ladders, backdrops, the Score template.</summary>
public class LevelSceneTests : LevelTest
{
    [Fact]
    public void Every_girder_is_one_solid_box_on_Ground_with_its_tiles_filling_the_box_between_the_caps()
    {
        StartLevel();
        var girders = GameObject.Find("Level/Girders").transform;
        Assert.Equal(5, girders.childCount);
        for (int i = 0; i < girders.childCount; i++)
        {
            var g = girders.GetChild(i).gameObject;
            Assert.Equal(LayerMask.NameToLayer("Ground"), g.layer);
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
            Assert.InRange(Math.Abs(Mathf.DeltaAngle(0, g.transform.eulerAngles.z)), 1f, 2f); // sloped
        }
    }

    [Fact]
    public void Ladders_are_triggers_on_Ladder_reaching_from_the_girder_below_to_above_the_girder_above()
    {
        StartLevel();
        Frames(1);
        int ladderLayer = LayerMask.NameToLayer("Ladder"), ground = LayerMask.GetMask("Ground");
        var ladders = GameObject.Find("Level/Ladders").GetComponentsInChildren<BoxCollider2D>();
        Assert.Equal(4 + 2 * 4, ladders.Length); // four full ladders, four broken ones with a foot and a head
        foreach (var l in ladders)
        {
            Assert.True(l.isTrigger);
            Assert.Equal(ladderLayer, l.gameObject.layer);
        }
        // a full ladder: its bottom on a girder's top, its top just above the next girder's top
        foreach (var name in new[] { "Ladder 0", "Ladder 1", "Ladder 2", "Ladder 3" })
        {
            var b = GameObject.Find("Level/Ladders/" + name).GetComponent<BoxCollider2D>().bounds;
            var x = new Vector2(b.center.x, b.min.y + 0.05f);
            Assert.NotNull(Physics2D.Raycast(x, Vector2.down, 0.2f, ground).collider);
            var over = Physics2D.Raycast(new Vector2(b.center.x, b.max.y), Vector2.down, 0.3f, ground);
            Assert.NotNull(over.collider);
            Assert.InRange(over.distance, 0.05f, 0.15f);
        }
    }

    [Fact]
    public void The_camera_shows_the_whole_level_in_landscape_and_upright()
    {
        StartLevel();
        var cam = Camera.main;
        Assert.Equal(5.625f, cam.orthographicSize, 3);
        Assert.True(GameObject.Find("Background/Wide") != null);
        Assert.Null(GameObject.Find("Background/Tall"));

        LoadingScreen.ApplyOrientation(false); // the screen stands upright: 720 × 1280
        Frames(1);
        Assert.Equal(720, Screen.width);
        Assert.Equal(10f / (720f / 1280f), cam.orthographicSize, 3);
        var view = cam.viewRect;
        Assert.InRange(view.xMin, -10.01f, -9.99f);
        Assert.InRange(view.xMax, 9.99f, 10.01f);
        Assert.True(GameObject.Find("Background/Tall") != null);
        Assert.Null(GameObject.Find("Background/Wide"));
        // every girder end is in view
        foreach (var r in GameObject.Find("Level").GetComponentsInChildren<SpriteRenderer>()) Assert.True(r.isVisible, r.name);
    }

    [Fact]
    public void The_Score_template_is_a_label_whose_first_child_has_a_text()
    {
        var template = Resources.Load<GameObject>("Score");
        Assert.NotNull(template);
        Assert.NotNull(template.transform.GetChild(0).GetComponent<Text>());
    }
}
