namespace GirderHero.Platform;

/// <summary>
/// What to draw this frame, built by the engine in its drawing stage (before the host's render call) in
/// arrays that are reused from frame to frame. A backend reads, in order:
/// <list type="number">
/// <item>clear to <see cref="background"/>;</item>
/// <item><see cref="World"/>: sprites, skeleton parts and world-space UI, back to front (sorting layer,
/// sorting order, then creation), in world units seen through the main camera (<see cref="WorldToScreen"/>);</item>
/// <item><see cref="UI"/>: screen-space canvases back to front, in screen pixels (y up), with clipping rectangles;</item>
/// <item><see cref="Effects"/>: full-screen passes over everything drawn so far, in order.</item>
/// </list>
/// </summary>
public sealed class DrawList
{
    /// <summary>The current engine's list of its last drawn frame.</summary>
    public static DrawList current => Engine.State.drawing.list;

    private DrawQuad[] world = new DrawQuad[1024], ui = new DrawQuad[1024];
    private EffectPass[] effects = new EffectPass[4];
    private int worldCount, uiCount, effectCount;

    /// <summary>The engine frame this list was built in.</summary>
    public int frame { get; private set; }
    public int screenWidth { get; private set; }
    public int screenHeight { get; private set; }

    /// <summary>Whether a main camera exists; without one the world part is empty.</summary>
    public bool hasCamera { get; private set; }
    /// <summary>The main camera, or null without one.</summary>
    public Camera? camera { get; private set; }
    public Vector2 cameraPosition { get; private set; }
    public float orthographicSize { get; private set; }
    public float aspect { get; private set; }
    public Color background { get; private set; } = Color.black;
    /// <summary>World units to screen pixels (y up) for the main camera.</summary>
    public Matrix2D worldToScreen { get; private set; } = Matrix2D.identity;

    public ReadOnlySpan<DrawQuad> World => new(world, 0, worldCount);
    public ReadOnlySpan<DrawQuad> UI => new(ui, 0, uiCount);
    public ReadOnlySpan<EffectPass> Effects => new(effects, 0, effectCount);

    public Vector2 WorldToScreen(Vector2 p) => worldToScreen.MultiplyPoint(p);

    internal void Begin(int frameNumber, Camera? cam)
    {
        frame = frameNumber;
        screenWidth = Screen.width;
        screenHeight = Screen.height;
        // every quad the build writes is written whole, so only what the last frame had beyond this one's is
        // cleared (in End), not the whole list first
        lastWorldCount = Math.Max(lastWorldCount, worldCount); lastUiCount = Math.Max(lastUiCount, uiCount);
        Array.Clear(effects, 0, effectCount);
        worldCount = uiCount = effectCount = 0;
        camera = cam;
        hasCamera = cam != null;
        if (hasCamera)
        {
            var p = cam!.transform.position;
            cameraPosition = new Vector2(p.x, p.y);
            orthographicSize = cam.orthographicSize;
            aspect = cam.aspect;
            background = cam.backgroundColor;
            worldToScreen = cam.WorldToScreenMatrix();
        }
        else
        {
            background = Color.black;
            worldToScreen = Matrix2D.identity;
        }
    }

    // the slots written since the last End, to be cleared past the frame's quads
    private int lastWorldCount, lastUiCount;

    /// <summary>Ends the build: the slots the last frame used past this frame's quads let go of their textures and owners.</summary>
    internal void End()
    {
        if (lastWorldCount > worldCount) Array.Clear(world, worldCount, lastWorldCount - worldCount);
        if (lastUiCount > uiCount) Array.Clear(ui, uiCount, lastUiCount - uiCount);
        lastWorldCount = worldCount; lastUiCount = uiCount;
    }

    // ---- building ----

    internal bool buildingUI;

    internal ref DrawQuad Next()
    {
        if (buildingUI)
        {
            if (uiCount == ui.Length) Array.Resize(ref ui, ui.Length * 2);
            return ref ui[uiCount++];
        }
        if (worldCount == world.Length) Array.Resize(ref world, world.Length * 2);
        return ref world[worldCount++];
    }

    /// <summary>Where the next quad goes in the part being built (see <see cref="Since"/>).</summary>
    internal int Mark => buildingUI ? uiCount : worldCount;

    /// <summary>The quads added to the part being built since <paramref name="mark"/>.</summary>
    internal ReadOnlySpan<DrawQuad> Since(int mark) =>
        buildingUI ? new(ui, mark, uiCount - mark) : new(world, mark, worldCount - mark);

    /// <summary>Adds quads kept from an earlier frame, under the current clipping (as <see cref="Quad"/> would).</summary>
    internal void Append(ReadOnlySpan<DrawQuad> quads)
    {
        if (quads.Length == 0) return;
        ref var part = ref buildingUI ? ref ui : ref world;
        ref int count = ref buildingUI ? ref uiCount : ref worldCount;
        if (count + quads.Length > part.Length) Array.Resize(ref part, Math.Max(part.Length * 2, count + quads.Length));
        var to = part.AsSpan(count, quads.Length);
        quads.CopyTo(to);
        count += quads.Length;
        for (int i = 0; i < to.Length; i++)
        {
            to[i].clip = clip;
            to[i].clipRect = clipRect;
        }
    }

    internal void AddEffect(Material material, Component? owner)
    {
        if (effectCount == effects.Length) Array.Resize(ref effects, effects.Length * 2);
        effects[effectCount++] = new EffectPass { material = material, owner = owner };
    }

    /// <summary>Current clipping for UI quads (set while a canvas is walked).</summary>
    internal bool clip;
    internal Rect clipRect;

    /// <summary>
    /// A quad of a texture region: <paramref name="x0"/>..<paramref name="y1"/> in the local space of
    /// <paramref name="m"/>, the source's top-left landing at (x0, y1).
    /// </summary>
    internal void Quad(Texture2D? tex, Rect source, in Matrix2D m, float x0, float y0, float x1, float y1, Color color, Component? owner)
    {
        if (color.a <= 0 || x1 == x0 || y1 == y0) return;
        ref var q = ref Next();
        q.texture = tex;
        q.source = source;
        q.tl = m.MultiplyPoint(new Vector2(x0, y1));
        q.tr = m.MultiplyPoint(new Vector2(x1, y1));
        q.br = m.MultiplyPoint(new Vector2(x1, y0));
        q.bl = m.MultiplyPoint(new Vector2(x0, y0));
        q.color = color;
        q.clip = clip;
        q.clipRect = clipRect;
        q.owner = owner;
    }

    /// <summary>
    /// A nine-slice picture filling the local rectangle; <paramref name="unitsPerPixel"/> turns the sprite's
    /// border pixels into local units. Corners keep their size; a rectangle smaller than its borders shrinks them.
    /// </summary>
    internal void Sliced(Sprite s, in Matrix2D m, float x0, float y0, float x1, float y1, float unitsPerPixel, Color color, Component owner)
    {
        var r = s.rect;
        var bd = s.border;
        float l = bd.x * unitsPerPixel, b = bd.y * unitsPerPixel, rt = bd.z * unitsPerPixel, t = bd.w * unitsPerPixel;
        float w = MathF.Abs(x1 - x0), h = MathF.Abs(y1 - y0);
        if (l + rt > w && l + rt > 0) { float f = w / (l + rt); l *= f; rt *= f; }
        if (b + t > h && b + t > 0) { float f = h / (b + t); b *= f; t *= f; }
        float sx0 = r.x, sx1 = r.x + bd.x, sx2 = r.x + r.width - bd.z, sx3 = r.x + r.width;
        float sy0 = r.y, sy1 = r.y + bd.w, sy2 = r.y + r.height - bd.y, sy3 = r.y + r.height;
        float dx0 = x0, dx1 = x0 + l, dx2 = x1 - rt, dx3 = x1;
        float dyTop = y1, dy1 = y1 - t, dy2 = y0 + b, dyBot = y0;
        // rows top to bottom, columns left to right
        Cell(s.texture, sx0, sy0, sx1, sy1, dx0, dy1, dx1, dyTop, m, color, owner);
        Cell(s.texture, sx1, sy0, sx2, sy1, dx1, dy1, dx2, dyTop, m, color, owner);
        Cell(s.texture, sx2, sy0, sx3, sy1, dx2, dy1, dx3, dyTop, m, color, owner);
        Cell(s.texture, sx0, sy1, sx1, sy2, dx0, dy2, dx1, dy1, m, color, owner);
        Cell(s.texture, sx1, sy1, sx2, sy2, dx1, dy2, dx2, dy1, m, color, owner);
        Cell(s.texture, sx2, sy1, sx3, sy2, dx2, dy2, dx3, dy1, m, color, owner);
        Cell(s.texture, sx0, sy2, sx1, sy3, dx0, dyBot, dx1, dy2, m, color, owner);
        Cell(s.texture, sx1, sy2, sx2, sy3, dx1, dyBot, dx2, dy2, m, color, owner);
        Cell(s.texture, sx2, sy2, sx3, sy3, dx2, dyBot, dx3, dy2, m, color, owner);
    }

    /// <summary>
    /// The sprite repeated at its own size over the local rectangle, from its bottom-left corner; the last
    /// column and row show only the part of the sprite that fits (its left and bottom part).
    /// </summary>
    internal void Tiled(Sprite s, in Matrix2D m, float x0, float y0, float x1, float y1, float unitsPerPixel, Color color, Component owner)
    {
        var r = s.rect;
        float tw = r.width * unitsPerPixel, th = r.height * unitsPerPixel;
        if (tw <= 0 || th <= 0) return;
        if (x1 < x0) (x0, x1) = (x1, x0);
        if (y1 < y0) (y0, y1) = (y1, y0);
        const float Slack = 1e-4f; // a box of whole tiles does not get a sliver of one more
        for (float y = y0; y < y1 - Slack * th; y += th)
        {
            float h = MathF.Min(th, y1 - y), fy = h / th;
            for (float x = x0; x < x1 - Slack * tw; x += tw)
            {
                float w = MathF.Min(tw, x1 - x), fx = w / tw;
                // source rows run from the top: the bottom part of the sprite is its last rows
                var src = new Rect(r.x, r.y + r.height * (1 - fy), r.width * fx, r.height * fy);
                Quad(s.texture, src, m, x, y, x + w, y + h, color, owner);
            }
        }
    }

    private void Cell(Texture2D tex, float sx0, float sy0, float sx1, float sy1, float x0, float y0, float x1, float y1, in Matrix2D m, Color c, Component owner)
    {
        if (sx1 <= sx0 || sy1 <= sy0 || x1 <= x0 || y1 <= y0) return;
        Quad(tex, new Rect(sx0, sy0, sx1 - sx0, sy1 - sy0), m, x0, y0, x1, y1, c, owner);
    }
}
