using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// Full-screen mask wipe over the camera image. At <see cref="maskValue"/> 1 the screen is covered with
/// <see cref="maskColor"/>, at 0 it is clear; the grey-scale <see cref="maskTexture"/> decides which pixels
/// go first. Draws only while enabled, through the shader "Hidden/ScreenTransitionImageEffect".
/// </summary>
public class ScreenTransitionImageEffect : ImageEffect
{
    public const string ShaderName = "Hidden/ScreenTransitionImageEffect";

    public float maskValue;
    public Color maskColor = Color.black;
    public Texture2D maskTexture;
    public bool maskInvert;

    [NonSerialized] private Shader shader;
    [NonSerialized] private Material m_Material;

    private Material material
    {
        get
        {
            if (m_Material == null && shader != null)
            {
                m_Material = new Material(shader) { hideFlags = HideFlags.HideAndDontSave };
            }
            return m_Material;
        }
    }

    protected override void Start()
    {
        shader ??= Shader.Find(ShaderName);
        if (!SystemInfo.supportsImageEffects || shader == null || !shader.isSupported) enabled = false;
    }

    protected override void OnDisable()
    {
        m_Material = null;
    }

    protected override void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        var m = material;
        if (m == null) { Graphics.Blit(source, destination); return; }
        m.SetColor("_MaskColor", maskColor);
        m.SetFloat("_MaskValue", maskValue);
        m.SetTexture("_MaskTex", maskTexture);
        if (maskInvert) m.EnableKeyword("INVERT_MASK");
        else m.DisableKeyword("INVERT_MASK");
        Graphics.Blit(source, destination, m);
    }
}
