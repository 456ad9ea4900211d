/*
 * Holds a shader and the values it is drawn with. Each setter goes through Slot, which finds or
 * adds an entry by name in a small array, and each getter looks the name up with Find and checks
 * the stored kind. Backends can walk the entries with propertyCount and GetPropertyName, while
 * keywords are kept apart in a list without duplicates.
 */
namespace GirderHero.Platform;

/// <summary>
/// A shader with property values: floats, colours and textures by name, and switched keywords. Setting a
/// property again reuses its slot, so per-frame updates do not allocate.
/// </summary>
public sealed class Material
{
    /// <summary>
    /// Only the field that kind points to is current; after a change of kind the other fields keep
    /// old values, so readers check kind first.
    /// </summary>
    private struct Prop
    {
        public string name;
        public byte kind; // 0 float, 1 colour, 2 texture
        public float f;
        public Color c;
        public Texture2D? t;
    }

    private Prop[] props = new Prop[4];
    private int propCount;
    private readonly List<string> keywords = new(2);

    /// <summary>The shader, or null for one no backend draws (<see cref="Shader.Find"/> found none).</summary>
    public Shader? shader { get; set; }
    public string name { get; set; }
    public HideFlags hideFlags { get; set; }

    public Material(Shader? shader)
    {
        this.shader = shader;
        name = shader?.name ?? "Material";
    }

    /// <summary>
    /// Copies the array and the keywords, so later sets on either material leave the other alone;
    /// the shader and textures themselves are shared.
    /// </summary>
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

    /// <summary>
    /// Returns a reference into props, to be written at once: a later call that adds a name may
    /// resize the array and leave the reference pointing into the old one.
    /// </summary>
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
    public void SetTexture(string prop, Texture2D? value) => Slot(prop, 2).t = value;

    /// <summary>
    /// A missing name or another kind reads as 0: after SetFloat("x", 2) and SetColor("x", …),
    /// GetFloat("x") gives 0.
    /// </summary>
    public float GetFloat(string prop) { int i = Find(prop); return i >= 0 && props[i].kind == 0 ? props[i].f : 0f; }
    public int GetInt(string prop) => (int)GetFloat(prop);
    public Color GetColor(string prop) { int i = Find(prop); return i >= 0 && props[i].kind == 1 ? props[i].c : Color.clear; }
    public Texture2D? GetTexture(string prop) { int i = Find(prop); return i >= 0 && props[i].kind == 2 ? props[i].t : null; }
    public bool HasProperty(string prop) => Find(prop) >= 0;

    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }
    public Texture2D? mainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }

    public void EnableKeyword(string keyword) { if (!keywords.Contains(keyword)) keywords.Add(keyword); }
    public void DisableKeyword(string keyword) => keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);
    public string[] shaderKeywords
    {
        get => keywords.ToArray();
        // Going through EnableKeyword drops duplicates, and null just clears the list.
        set { keywords.Clear(); if (value != null) foreach (var k in value) EnableKeyword(k); }
    }

    /// <summary>Property names in the order they were first set (for backends that bind everything).</summary>
    public int propertyCount => propCount;
    public string GetPropertyName(int index) => props[index].name;

    public override string ToString() => name;
}
