namespace GirderHero.Platform;

/// <summary>
/// The pose of a skeleton: its colour (<see cref="A"/> is the alpha the game fades), its mirroring
/// (<see cref="FlipX"/> is a negative <see cref="ScaleX"/>) and each part's current values.
/// </summary>
public sealed class Skeleton
{
    public SkeletonData Data { get; }
    public float R { get; set; } = 1;
    public float G { get; set; } = 1;
    public float B { get; set; } = 1;
    public float A { get; set; } = 1;
    public float ScaleX { get; set; } = 1;
    public float ScaleY { get; set; } = 1;

    public bool FlipX { get => ScaleX < 0; set => ScaleX = value ? -MathF.Abs(ScaleX) : MathF.Abs(ScaleX); }
    public bool FlipY { get => ScaleY < 0; set => ScaleY = value ? -MathF.Abs(ScaleY) : MathF.Abs(ScaleY); }

    public Color color { get => new(R, G, B, A); set { R = value.r; G = value.g; B = value.b; A = value.a; } }
    public void SetColor(Color c) => color = c;

    internal readonly Vector2[] position, scale;
    internal readonly float[] rotation, alpha;
    internal readonly Sprite?[] sprite;
    internal readonly Matrix2D[] world; // part to skeleton space
    /// <summary>Counts the changes of what the parts draw (placement, sprite, alpha); a drawer compares it with a value it kept.</summary>
    internal int poseVersion;
    // the sprites and alphas the pose version was counted for
    private readonly Sprite?[] posedSprite;
    private readonly float[] posedAlpha;

    public Skeleton(SkeletonData data)
    {
        Data = data;
        int n = data.parts.Length;
        position = new Vector2[n]; scale = new Vector2[n]; rotation = new float[n]; alpha = new float[n];
        sprite = new Sprite?[n]; world = new Matrix2D[n];
        posedSprite = new Sprite?[n]; posedAlpha = new float[n];
        poseVersion = 1;
        SetToSetupPose();
    }

    public void SetToSetupPose()
    {
        var parts = Data.parts;
        for (int i = 0; i < parts.Length; i++)
        {
            position[i] = parts[i].position; rotation[i] = parts[i].rotation; scale[i] = parts[i].scale;
            alpha[i] = parts[i].alpha; sprite[i] = parts[i].sprite;
        }
        UpdateWorldTransform();
    }

    /// <summary>The sprite a part shows now (by part name), for reports and tests.</summary>
    public Sprite? PartSprite(string partName) { int i = Data.FindPartIndex(partName); return i >= 0 ? sprite[i] : null; }
    public Vector2 PartPosition(string partName) { int i = Data.FindPartIndex(partName); return i >= 0 ? position[i] : default; }

    /// <summary>Poses the parts for an animation at a time: keyed values, rest values where nothing is keyed yet.</summary>
    internal void Apply(Animation a, float t)
    {
        SetRest();
        foreach (var tl in a.timelines)
        {
            int p = tl.part;
            var keys = tl.keys;
            Sample(keys, t, p);
        }
        UpdateWorldTransform();
    }

    private void SetRest()
    {
        var parts = Data.parts;
        for (int i = 0; i < parts.Length; i++)
        {
            position[i] = parts[i].position; rotation[i] = parts[i].rotation; scale[i] = parts[i].scale;
            alpha[i] = parts[i].alpha; sprite[i] = parts[i].sprite;
        }
    }

    private void Sample(Animation.Key[] keys, float t, int p)
    {
        // each value between the keys that carry it; before the first such key the rest value holds
        int prevPos = -1, nextPos = -1, prevRot = -1, nextRot = -1, prevScale = -1, nextScale = -1, prevAlpha = -1, nextAlpha = -1, lastSprite = -1;
        for (int i = 0; i < keys.Length; i++)
        {
            ref readonly var k = ref keys[i];
            bool before = k.time <= t + 1e-6f;
            if (k.hasSprite && before) lastSprite = i;
            if (k.hasPosition) { if (before) prevPos = i; else if (nextPos < 0) nextPos = i; }
            if (k.hasRotation) { if (before) prevRot = i; else if (nextRot < 0) nextRot = i; }
            if (k.hasScale) { if (before) prevScale = i; else if (nextScale < 0) nextScale = i; }
            if (k.hasAlpha) { if (before) prevAlpha = i; else if (nextAlpha < 0) nextAlpha = i; }
        }
        if (lastSprite >= 0) sprite[p] = keys[lastSprite].sprite;
        if (prevPos >= 0) position[p] = nextPos < 0 ? keys[prevPos].position : Vector2.LerpUnclamped(keys[prevPos].position, keys[nextPos].position, F(keys, prevPos, nextPos, t));
        if (prevRot >= 0) rotation[p] = nextRot < 0 ? keys[prevRot].rotation : Mathf.LerpUnclamped(keys[prevRot].rotation, keys[nextRot].rotation, F(keys, prevRot, nextRot, t));
        if (prevScale >= 0) scale[p] = nextScale < 0 ? keys[prevScale].scale : Vector2.LerpUnclamped(keys[prevScale].scale, keys[nextScale].scale, F(keys, prevScale, nextScale, t));
        if (prevAlpha >= 0) alpha[p] = nextAlpha < 0 ? keys[prevAlpha].alpha : Mathf.LerpUnclamped(keys[prevAlpha].alpha, keys[nextAlpha].alpha, F(keys, prevAlpha, nextAlpha, t));
    }

    private static float F(Animation.Key[] keys, int a, int b, float t)
    {
        float span = keys[b].time - keys[a].time;
        return span > 1e-6f ? Mathf.Clamp01((t - keys[a].time) / span) : 1;
    }

    public void UpdateWorldTransform()
    {
        var parts = Data.parts;
        bool changed = false;
        for (int i = 0; i < parts.Length; i++)
        {
            var local = Matrix2D.TRS(position[i].x, position[i].y, rotation[i], scale[i].x, scale[i].y);
            var w = parts[i].parent >= 0 ? world[parts[i].parent] * local : local;
            if (!QuadRun.Same(w, world[i])) { world[i] = w; changed = true; }
            if (!ReferenceEquals(posedSprite[i], sprite[i]) || !QuadRun.Same(posedAlpha[i], alpha[i]))
            {
                posedSprite[i] = sprite[i]; posedAlpha[i] = alpha[i];
                changed = true;
            }
        }
        if (changed) poseVersion++;
    }
}
