namespace GirderHero.Platform;

[Flags]
public enum HideFlags { None = 0, HideInHierarchy = 1, HideInInspector = 2, DontSaveInEditor = 4, NotEditable = 8, DontSaveInBuild = 16, DontUnloadUnusedAsset = 32, DontSave = 52, HideAndDontSave = 61 }

/// <summary>
/// A shader by name. The engine knows the names a backend can draw: the sprite and UI defaults and the
/// full-screen effects; a backend that cannot build one marks it unsupported.
/// </summary>
public sealed class Shader
{
    private static readonly Dictionary<string, Shader> known = new();

    public string name { get; }
    public bool isSupported { get; private set; } = true;

    private Shader(string name) { this.name = name; }

    /// <summary>The mask wipe drawn over the frame at scene starts.</summary>
    public const string ScreenTransition = "Hidden/ScreenTransitionImageEffect";

    static Shader()
    {
        foreach (var n in new[] { "Sprites/Default", "UI/Default", ScreenTransition }) known[n] = new Shader(n);
    }

    /// <summary>The shader of that name, or null when no backend draws such a shader.</summary>
    public static Shader Find(string name) => name != null && known.TryGetValue(name, out var s) ? s : null;

    /// <summary>Declares a shader a backend can draw (or, with false, one it failed to build).</summary>
    public static Shader Register(string name, bool supported = true)
    {
        if (!known.TryGetValue(name, out var s)) known[name] = s = new Shader(name);
        s.isSupported = supported;
        return s;
    }

    internal static void ResetSupport() { foreach (var s in known.Values) s.isSupported = true; }

    public override string ToString() => name;
}

/// <summary>
/// A shader with property values: floats, colours and textures by name, and switched keywords. Setting a
/// property again reuses its slot, so per-frame updates do not allocate.
/// </summary>
public sealed class Material
{
    private struct Prop
    {
        public string name;
        public byte kind; // 0 float, 1 colour, 2 texture
        public float f;
        public Color c;
        public Texture2D t;
    }

    private Prop[] props = new Prop[4];
    private int propCount;
    private readonly List<string> keywords = new(2);

    public Shader shader { get; set; }
    public string name { get; set; }
    public HideFlags hideFlags { get; set; }

    public Material(Shader shader)
    {
        this.shader = shader;
        name = shader?.name ?? "Material";
    }

    public Material(Material source)
    {
        shader = source.shader;
        name = source.name;
        props = (Prop[])source.props.Clone();
        propCount = source.propCount;
        keywords.AddRange(source.keywords);
    }

    private int Find(string prop)
    {
        for (int i = 0; i < propCount; i++) if (props[i].name == prop) return i;
        return -1;
    }

    private ref Prop Slot(string prop, byte kind)
    {
        int i = Find(prop);
        if (i < 0)
        {
            if (propCount == props.Length) Array.Resize(ref props, props.Length * 2);
            i = propCount++;
            props[i].name = prop;
        }
        props[i].kind = kind;
        return ref props[i];
    }

    public void SetFloat(string prop, float value) => Slot(prop, 0).f = value;
    public void SetInt(string prop, int value) => Slot(prop, 0).f = value;
    public void SetColor(string prop, Color value) => Slot(prop, 1).c = value;
    public void SetTexture(string prop, Texture2D value) => Slot(prop, 2).t = value;

    public float GetFloat(string prop) { int i = Find(prop); return i >= 0 && props[i].kind == 0 ? props[i].f : 0f; }
    public int GetInt(string prop) => (int)GetFloat(prop);
    public Color GetColor(string prop) { int i = Find(prop); return i >= 0 && props[i].kind == 1 ? props[i].c : Color.clear; }
    public Texture2D GetTexture(string prop) { int i = Find(prop); return i >= 0 && props[i].kind == 2 ? props[i].t : null; }
    public bool HasProperty(string prop) => Find(prop) >= 0;

    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }
    public Texture2D mainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }

    public void EnableKeyword(string keyword) { if (!keywords.Contains(keyword)) keywords.Add(keyword); }
    public void DisableKeyword(string keyword) => keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);
    public string[] shaderKeywords
    {
        get => keywords.ToArray();
        set { keywords.Clear(); if (value != null) foreach (var k in value) EnableKeyword(k); }
    }

    /// <summary>Property names in the order they were first set (for backends that bind everything).</summary>
    public int propertyCount => propCount;
    public string GetPropertyName(int index) => props[index].name;

    public override string ToString() => name;
}

/// <summary>
/// An off-screen picture as image effects see it: the frame drawn so far ("source") or what the pass
/// draws into ("destination"). The backend holds the pixels; the engine only passes these around.
/// </summary>
public sealed class RenderTexture
{
    public int width => Screen.width;
    public int height => Screen.height;
    public string name { get; }
    internal RenderTexture(string name) { this.name = name; }

    internal static readonly RenderTexture frameSource = new("FrameSource"), frameDestination = new("FrameDestination");
}

/// <summary>Drawing commands that image effects issue while the frame is built.</summary>
public static class Graphics
{
    private static Component currentEffect;

    internal static void BeginEffect(Component effect) => currentEffect = effect;
    internal static void EndEffect() => currentEffect = null;

    /// <summary>Draws <paramref name="source"/> through <paramref name="material"/> into <paramref name="destination"/>: one full-screen pass.</summary>
    public static void Blit(RenderTexture source, RenderTexture destination, Material material)
    {
        if (material == null || material.shader == null || !material.shader.isSupported) return;
        DrawList.current.AddEffect(material, currentEffect);
    }

    /// <summary>A plain copy: the picture is unchanged, so nothing is added.</summary>
    public static void Blit(RenderTexture source, RenderTexture destination) { }
}

/// <summary>
/// A full-screen effect drawn over the frame (world and UI) while it is enabled and its object active.
/// Each drawn frame the engine calls <see cref="OnRenderImage"/>, which sets its material's properties
/// and calls <see cref="Graphics.Blit(RenderTexture, RenderTexture, Material)"/>. Effects run in creation order.
/// </summary>
public abstract class ImageEffect : Behaviour
{
    [NonSerialized] internal readonly int serial = Drawing.NextSerial();

    protected internal abstract void OnRenderImage(RenderTexture source, RenderTexture destination);

    internal override void OnEnableInternal()
    {
        base.OnEnableInternal();
        Drawing.AddEffect(this);
    }

    internal override void OnDisableInternal()
    {
        Drawing.effects.Remove(this);
        base.OnDisableInternal();
    }

    internal override void OnDestroyInternal()
    {
        Drawing.effects.Remove(this);
        base.OnDestroyInternal();
    }
}
