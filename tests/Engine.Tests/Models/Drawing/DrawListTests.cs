/*
 * Tests what a frame puts into DrawList.current: the world quads with their order and corners, and
 * the image-effect passes, along with camera conversions and renderer visibility. A test sets up a
 * camera and sprites, calls Frames so that the list is rebuilt, and reads the result. Changes to a
 * renderer reach the list only with the next frame, so a Frames call stands between a change and
 * the check of its quads. The expected numbers rest on a 1280 × 720 screen and 32 pixels to a
 * unit.
 */
using GirderHero.Platform;

namespace GirderHero.Tests.Models.Drawing;

public class DrawListTests : ModelTest
{
    /// <summary>
    /// Creation order matters to callers, since it settles the order of sprites with equal layer
    /// and sorting order.
    /// </summary>
    private static SpriteRenderer MakeSprite(string name, Sprite sprite, float x = 0, float y = 0, string layer = "Default", int order = 0)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, y, 0);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        return sr;
    }

    /// <summary>
    /// A sprite counts as visible while part of its bounds is in view, so the test moves it to just
    /// before and just past the bottom and right edges.
    /// </summary>
    [Fact]
    public void IsVisible_turns_false_once_the_bounds_leave_the_main_camera_view()
    {
        MakeCamera(5f);
        var sr = MakeSprite("Barrel", BlankSprite(), 0, 0); // 1×1 unit
        Frames(1);
        Assert.True(sr.isVisible);

        // the view reaches y = −5; the sprite's top edge is at y + 0.5
        sr.transform.position = new Vector3(0, -5.4f, 0);
        Frames(1);
        Assert.True(sr.isVisible);
        // The top edge is now at -5.1, below the view; at -5.4 it was at -4.9, still inside.
        sr.transform.position = new Vector3(0, -5.6f, 0);
        Frames(1);
        Assert.False(sr.isVisible);

        // across: 5 × 1280/720 = 8.89 units each side
        sr.transform.position = new Vector3(9.3f, 0, 0);
        Frames(1);
        Assert.True(sr.isVisible);
        // The left edge is now at 9.0, past 8.89; at 9.3 it was at 8.8.
        sr.transform.position = new Vector3(9.5f, 0, 0);
        Frames(1);
        Assert.False(sr.isVisible);
    }

    [Fact]
    public void A_hidden_renderer_or_one_without_a_camera_is_not_visible()
    {
        var sr = MakeSprite("Thing", BlankSprite());
        Assert.False(sr.isVisible); // new, no camera: worked out on asking
        Frames(1);
        Assert.False(sr.isVisible); // no main camera yet
        var cam = MakeCamera();
        // Cameras are taken into account when a frame is drawn, so a new one does not change the
        // answer yet.
        Assert.False(sr.isVisible); // as of the last drawn frame
        Frames(1);
        Assert.True(sr.isVisible);
        // Unlike a camera change, switching the renderer itself off or on shows at once, without a
        // frame.
        sr.enabled = false;
        Assert.False(sr.isVisible);
        sr.enabled = true;
        // a live camera that is not the main one draws nothing but still sees: a follow camera's level keeps one
        // over the whole level, so what leaves the followed view is not taken for gone
        cam.gameObject.tag = "Untagged";
        Frames(1);
        Assert.Null(Camera.main);
        Assert.True(sr.isVisible);
        cam.enabled = false;
        Frames(1);
        Assert.False(sr.isVisible);
    }

    [Fact]
    public void IsVisible_counts_any_live_camera_while_only_the_main_one_is_drawn()
    {
        var main = MakeCamera(5f);
        var whole = new GameObject("Level View").AddComponent<Camera>();
        // Reaches 20 × 1280/720 = 35.6 units to each side, against 8.9 for the main camera. A
        // sprite at x = 30 is therefore in this view only, and at x = 40 in neither.
        whole.orthographicSize = 20f;
        var far = MakeSprite("Far", BlankSprite(), 30, 0);
        var near = MakeSprite("Near", BlankSprite(), 0, 0);
        Frames(1);
        Assert.True(far.isVisible);  // inside the level view only
        Assert.True(near.isVisible);
        Assert.Same(main, Camera.main);
        Assert.Equal(1, DrawList.current.World.Length); // only what the main camera sees is drawn
        far.transform.position = new Vector3(40, 0, 0);
        Frames(1);
        Assert.False(far.isVisible);
        // asked before any frame drew it, the answer is the same
        var fresh = MakeSprite("Fresh", BlankSprite(), 30, 0);
        Assert.True(fresh.isVisible);
    }

    [Fact]
    public void Camera_converts_between_screen_viewport_and_world()
    {
        // Half the height is 5 units and half the width 8.89, so this view spans y from -4 to 6
        // and x from -6.89 to 10.89.
        var cam = MakeCamera(5f, x: 2, y: 1);
        Assert.Equal(1280f / 720f, cam.aspect, 4);
        var centre = cam.WorldToScreenPoint(new Vector3(2, 1, 0));
        Assert.Equal(640f, centre.x, 3);
        Assert.Equal(360f, centre.y, 3);
        // the top edge of the view is 5 units above
        Assert.Equal(720f, cam.WorldToScreenPoint(new Vector3(2, 6, 0)).y, 3);
        // For a screen point, z is the distance in front of the camera, and (0, 0) is the
        // bottom-left pixel.
        var w = cam.ScreenToWorldPoint(new Vector3(0, 0, 10));
        Assert.Equal(2 - 5 * 1280f / 720f, w.x, 3);
        Assert.Equal(-4f, w.y, 3);
        Assert.Equal(0f, w.z, 3); // 10 in front of the camera at z = −10
        // Viewport coordinates run from 0 to 1 across the view, so (1, 1) is the top-right corner.
        var v = cam.ViewportToWorldPoint(new Vector3(1, 1, 0));
        Assert.Equal(2 + 5 * 1280f / 720f, v.x, 3);
        Assert.Equal(6f, v.y, 3);

        var ray = cam.ScreenPointToRay(new Vector3(640, 360, 0));
        Assert.Equal(2f, ray.origin.x, 4);
        Assert.Equal(1f, ray.origin.y, 4);
        Assert.Equal(Vector3.forward, ray.direction);

        // An aspect set by hand holds against the screen's own until ResetAspect. The right edge
        // is then at 2 + 5 × 0.625 = 5.125.
        cam.aspect = 800f / 1280f; // set by a fitting behaviour
        Assert.Equal(2 + 5 * 0.625f, cam.ScreenToWorldPoint(new Vector3(1280, 360, 0)).x, 3);
        cam.ResetAspect();
        Assert.Equal(1280f / 720f, cam.aspect, 4);
    }

    [Fact]
    public void World_quads_are_sorted_by_layer_value_then_order_then_creation()
    {
        // the project's layers: Background, Default, … Enemy, Barrel, Player, …
        MakeCamera();
        var s = BlankSprite();
        var enemy = MakeSprite("enemy", s, layer: "Enemy", order: -5);
        var hero = MakeSprite("hero", s, layer: "Player", order: 0);
        var back2 = MakeSprite("back2", s, layer: "Background", order: 3);
        var back1 = MakeSprite("back1", s, layer: "Background", order: 3);
        var front = MakeSprite("front", s, layer: "Default", order: 10);
        var behind = MakeSprite("behind", s, layer: "Default", order: -1);
        Frames(1);
        var order = DrawList.current.World.ToArray().Select(q => q.owner.name).ToArray();
        // The layer outweighs the order: enemy at -5 still comes after front at 10. Inside
        // Background both orders are 3, so back2 goes first because it was made first, whatever
        // its name.
        Assert.Equal(new[] { "back2", "back1", "behind", "front", "enemy", "hero" }, order);

        hero.sortingLayerName = "Background";
        hero.sortingOrder = -1;
        Frames(1);
        Assert.Equal("hero", DrawList.current.World[0].owner.name);
        Assert.Equal(SortingLayer.NameToID("Background"), hero.sortingLayerID);
        Assert.True(SortingLayer.GetLayerValueFromName("Player") > SortingLayer.GetLayerValueFromName("Enemy"));
        // An ID is not a sorting place: Default has ID 0, yet Background is drawn before it.
        // Compare layers by value, not by ID.
        Assert.Equal(0, SortingLayer.NameToID("Default"));
    }

    [Fact]
    public void Quad_corners_carry_pivot_scale_turn_flip_and_colour()
    {
        MakeCamera();
        var sprite = BlankSprite(32, 64, 0.5f, 0f); // 1 × 2 units standing on its pivot
        var sr = MakeSprite("hero", sprite, 3, 1);
        sr.color = new Color(1, 0, 0, 0.5f);
        Frames(1);
        var q = DrawList.current.World[0];
        Assert.Same(sprite.texture, q.texture);
        Assert.Equal(new Rect(0, 0, 32, 64), q.source);
        // 32 × 64 pixels are 1 × 2 units. With the pivot at the bottom centre, placed at (3, 1),
        // the sprite covers x from 2.5 to 3.5 and y from 1 to 3.
        Assert.Equal(new Vector2(2.5f, 3), q.tl);
        Assert.Equal(new Vector2(3.5f, 1), q.br);
        Assert.Equal(new Color(1, 0, 0, 0.5f), q.color);

        sr.flipX = true; // mirrored about the pivot: the picture's left edge lands on the right
        Frames(1);
        q = DrawList.current.World[0];
        Assert.Equal(new Vector2(3.5f, 3), q.tl);
        Assert.Equal(new Vector2(2.5f, 1), q.br);

        sr.flipX = false;
        // Scale applies before the turn. The top-left corner (-0.5, 2) from the pivot becomes (-1,
        // 4), a quarter turn makes it (-4, -1), and adding (3, 1) gives (-1, 0).
        sr.transform.localScale = new Vector3(2, 2, 1);
        sr.transform.localEulerAngles = new Vector3(0, 0, 90);
        Frames(1);
        q = DrawList.current.World[0];
        // turned a quarter to the left: "up" points to −x
        Assert.Equal(3f - 4f, q.tl.x, 4);
        Assert.Equal(1f - 1f, q.tl.y, 4);
        // Bounds are the upright box around the turned sprite: 4 units wide and 2 high, the
        // reverse of its scaled size.
        var b = sr.bounds;
        Assert.Equal(-1f, b.min.x, 4);
        Assert.Equal(0f, b.min.y, 4);
        Assert.Equal(3f, b.max.x, 4);
        Assert.Equal(2f, b.max.y, 4);
    }

    [Fact]
    public void A_sliced_sprite_is_nine_quads_with_corners_of_fixed_size()
    {
        MakeCamera();
        var tex = new Texture2D(32, 32);
        // The border is 8 pixels on each side, leaving a 16 × 16 middle.
        var panel = new Sprite(tex, new Rect(0, 0, 32, 32), new Vector2(0, 0), 32, new Vector4(8, 8, 8, 8), "panel");
        var sr = MakeSprite("panel", panel);
        sr.drawMode = SpriteDrawMode.Sliced;
        sr.size = new Vector2(4, 2);
        Frames(1);
        // Quads run row by row from the top left, so index 0 is the top-left corner and index 4
        // the middle.
        var quads = DrawList.current.World.ToArray();
        Assert.Equal(9, quads.Length);
        // top-left corner: 8 pixels = 0.25 units, at the top-left of the 4×2 box
        Assert.Equal(new Rect(0, 0, 8, 8), quads[0].source);
        Assert.Equal(new Vector2(0, 2), quads[0].tl);
        Assert.Equal(new Vector2(0.25f, 1.75f), quads[0].br);
        // the middle stretches
        Assert.Equal(new Rect(8, 8, 16, 16), quads[4].source);
        Assert.Equal(new Vector2(0.25f, 1.75f), quads[4].tl);
        // The middle's 16 pixels, half a unit, are stretched over 3.5 × 1.5 units: the box less
        // 0.25 on each side.
        Assert.Equal(new Vector2(3.75f, 0.25f), quads[4].br);
        Assert.Equal(new Vector3(4, 2, 0), sr.bounds.size);
    }

    [Fact]
    public void A_tiled_sprite_repeats_at_its_own_size_and_cuts_the_last_tile()
    {
        MakeCamera();
        // a 32×16 girder piece (1 × 0.5 units), pivot in the middle, over a box of 2.5 × 1 units
        var tex = new Texture2D(64, 64);
        var piece = new Sprite(tex, new Rect(10, 20, 32, 16), new Vector2(0.5f, 0.5f), 32, default, "girder");
        var sr = MakeSprite("girder", piece);
        sr.drawMode = SpriteDrawMode.Tiled;
        sr.size = new Vector2(2.5f, 1f);
        Frames(1);
        var quads = DrawList.current.World.ToArray();
        // A width of 2.5 needs two whole tiles and a half one, and a height of 1 needs two of 0.5.
        // Rows run from the bottom up here, the other way round from the sliced sprite.
        Assert.Equal(6, quads.Length); // 3 columns × 2 rows
        // bottom row, from the box's bottom-left (-1.25, -0.5)
        Assert.Equal(new Rect(10, 20, 32, 16), quads[0].source);
        Assert.Equal(new Vector2(-1.25f, 0f), quads[0].tl);
        Assert.Equal(new Vector2(-0.25f, -0.5f), quads[0].br);
        // Index 2 is the third column, which starts two tile widths from the left edge: -1.25 + 2
        // = 0.75.
        Assert.Equal(new Vector2(0.75f, 0f), quads[2].tl);
        // the last column shows the left half of the piece
        Assert.Equal(new Rect(10, 20, 16, 16), quads[2].source);
        Assert.Equal(new Vector2(1.25f, -0.5f), quads[2].br);
        Assert.Equal(new Vector2(-1.25f, 0.5f), quads[3].tl);

        // a box of whole tiles has exactly that many
        sr.size = new Vector2(3f, 0.5f);
        Frames(1);
        // Three columns and one row. An extra, empty tile at the far edge would show up in this
        // count.
        Assert.Equal(3, DrawList.current.World.Length);

        // a 0.75-unit-high column of a 1-unit tile keeps the bottom three quarters of the picture
        var rung = new Sprite(tex, new Rect(0, 0, 16, 32), new Vector2(0.5f, 0f), 32, default, "ladder");
        sr.sprite = rung;
        sr.size = new Vector2(0.5f, 1.75f);
        Frames(1);
        quads = DrawList.current.World.ToArray();
        Assert.Equal(2, quads.Length);
        // The second tile is 0.75 units high, 24 of 32 pixels. Source y counts down from the top
        // of the picture, so keeping the bottom part means starting at 32 - 24 = 8.
        Assert.Equal(new Rect(0, 8, 16, 24), quads[1].source);
        Assert.Equal(new Vector2(-0.25f, 1.75f), quads[1].tl);
    }

    /// <summary>
    /// A full-screen effect for the test. It hands its fields to the material whenever it is
    /// rendered, so a change to a field shows in the next frame's pass.
    /// </summary>
    private sealed class Wipe : ImageEffect
    {
        public float maskValue = 1;
        public Texture2D maskTexture;
        public bool maskInvert;
        private Material mat;

        protected internal override void OnRenderImage(RenderTexture source, RenderTexture destination)
        {
            // Made at the first render and kept, so the same material serves later frames.
            mat ??= new Material(Shader.Find(Shader.ScreenTransition));
            mat.SetFloat("_MaskValue", maskValue);
            mat.SetColor("_MaskColor", Color.black);
            mat.SetTexture("_MaskTex", maskTexture);
            // Both branches are needed: the material lives on between frames and would otherwise
            // keep a keyword from an earlier one.
            if (maskInvert) mat.EnableKeyword("INVERT_MASK"); else mat.DisableKeyword("INVERT_MASK");
            // The blit is what adds the pass that the test finds in the Effects list, with this
            // material and this component as its owner.
            Graphics.Blit(source, destination, mat);
        }
    }

    [Fact]
    public void Image_effects_are_passes_with_their_material_after_world_and_ui()
    {
        MakeCamera();
        var fade = new GameObject("FadePanel").AddComponent<Wipe>();
        fade.maskTexture = new Texture2D(4, 4) { name = "mask" };
        fade.maskValue = 0.25f;
        fade.maskInvert = true;
        Frames(1);
        var passes = DrawList.current.Effects.ToArray();
        Assert.Single(passes);
        var m = passes[0].material;
        Assert.Equal("Hidden/ScreenTransitionImageEffect", m.shader.name);
        Assert.Equal(0.25f, m.GetFloat("_MaskValue"));
        Assert.Equal("mask", m.GetTexture("_MaskTex").name);
        Assert.True(m.IsKeywordEnabled("INVERT_MASK"));
        Assert.Same(fade, passes[0].owner);

        fade.enabled = false;
        Frames(1);
        Assert.Equal(0, DrawList.current.Effects.Length);

        // The component stays enabled and its material already exists, yet an unsupported shader
        // must leave no pass behind.
        Shader.Register(Shader.ScreenTransition, supported: false); // a backend that could not build it
        fade.enabled = true;
        Frames(1);
        Assert.Equal(0, DrawList.current.Effects.Length);
        Assert.False(Shader.Find(Shader.ScreenTransition).isSupported);
    }

    /// <summary>
    /// Guards against a leak: if the list reuses its storage, the places past the new end must not
    /// go on holding quads, since those refer to textures and owners.
    /// </summary>
    [Fact]
    public void A_shorter_list_lets_go_of_what_the_longer_one_before_it_drew()
    {
        MakeCamera();
        MakeSprite("stays", BlankSprite());
        var gone = DrawAndDestroy(6);
        // The list shrinks here from seven quads to one, which is the case under test.
        Frames(2);
        Assert.Single(DrawList.current.World.ToArray());
        GC.Collect();
        // Objects held by something with a finalizer can be freed only after it has run, hence a
        // collection on either side of the wait.
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(gone, w => Assert.False(w.IsAlive));
    }

    // the renderers and their textures are reachable only from the engine and its list once this returns
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference[] DrawAndDestroy(int n)
    {
        // A strong reference, so it must end with this method. Inlined into the test, it could
        // stay alive there and keep the textures from being collected.
        var made = new SpriteRenderer[n];
        for (int i = 0; i < n; i++) made[i] = MakeSprite("gone " + i, BlankSprite(name: "gone " + i));
        Frames(1);
        // One more than n, because the caller's "stays" sprite is drawn too.
        Assert.Equal(n + 1, DrawList.current.World.Length);
        var weak = new WeakReference[n];
        for (int i = 0; i < n; i++)
        {
            // Only a weak reference leaves the method, so the check itself does not keep the
            // texture alive.
            weak[i] = new WeakReference(made[i].sprite!.texture);
            EngineObject.Destroy(made[i].gameObject);
        }
        return weak;
    }

    [Fact]
    public void Destroyed_and_deactivated_renderers_leave_the_list()
    {
        MakeCamera();
        var a = MakeSprite("a", BlankSprite());
        var b = MakeSprite("b", BlankSprite());
        Frames(1);
        Assert.Equal(2, DrawList.current.World.Length);
        a.gameObject.SetActive(false);
        EngineObject.Destroy(b.gameObject);
        Frames(2);
        Assert.Equal(0, DrawList.current.World.Length);
        // Deactivation can be undone, so a comes back to the list; b was destroyed and does not,
        // which leaves one quad.
        a.gameObject.SetActive(true);
        Frames(1);
        Assert.Equal(1, DrawList.current.World.Length);
    }
}
