using Raylib_cs;

namespace GirderHero.Desktop;

/// <summary>
/// "Hidden/ScreenTransitionImageEffect": the full-screen mask wipe. The camera image ("_MainTex") is drawn
/// through it; where the grey-scale mask ("_MaskTex") is at least 1 − "_MaskValue" the pixel takes
/// "_MaskColor" (with a narrow soft edge), so white parts of the mask are covered first. At value 1
/// every pixel is covered, at 0 none. The "INVERT_MASK" keyword is a second compiled variant that reads
/// the mask inverted. GLSL 330 for desktop GL, with a GLSL 100 version for drivers without it.
/// </summary>
public sealed class MaskWipeShader : IDisposable
{
    public const string Name = "Hidden/ScreenTransitionImageEffect";
    public const string InvertKeyword = "INVERT_MASK";
    /// <summary>Width of the soft edge, in mask units.</summary>
    public const float Edge = 0.04f;

    private const string Body = @"
uniform sampler2D _MainTex;
uniform sampler2D _MaskTex;
uniform vec4 _MaskColor;
uniform float _MaskValue;

vec4 wipe(vec2 uv)
{
    vec4 col = TEX(_MainTex, uv);
    // the camera image is a render texture, stored bottom-up; the mask is an ordinary image
    float m = TEX(_MaskTex, vec2(uv.x, 1.0 - uv.y)).r;
#ifdef INVERT_MASK
    m = 1.0 - m;
#endif
    float edge = 0.04;
    // 0 at value 0 whatever the mask; 1 at value 1 whatever the mask
    float cover = clamp((_MaskValue * (1.0 + edge) - (1.0 - m)) / edge, 0.0, 1.0);
    return vec4(mix(col.rgb, _MaskColor.rgb, cover * _MaskColor.a), col.a);
}
";

    private const string Fs330 = @"#version 330
#define TEX texture
in vec2 fragTexCoord;
in vec4 fragColor;
out vec4 finalColor;
" + Body + @"
void main() { finalColor = wipe(fragTexCoord); }
";

    private const string Fs100 = @"#version 100
precision mediump float;
#define TEX texture2D
varying vec2 fragTexCoord;
varying vec4 fragColor;
" + Body + @"
void main() { gl_FragColor = wipe(fragTexCoord); }
";

    private const string Vs100 = @"#version 100
attribute vec3 vertexPosition;
attribute vec2 vertexTexCoord;
attribute vec4 vertexColor;
varying vec2 fragTexCoord;
varying vec4 fragColor;
uniform mat4 mvp;
void main() { fragTexCoord = vertexTexCoord; fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
";

    /// <summary>One compiled variant of the shader and the places of its properties.</summary>
    public struct Variant
    {
        public Shader shader;
        public int maskTex, maskColor, maskValue;
        public bool valid;
    }

    private Variant plain, inverted;
    public bool Supported => plain.valid && inverted.valid;
    /// <summary>"330" or "100": the GLSL the shader was built from; null when neither could be built.</summary>
    public string? Language { get; private set; }

    public static MaskWipeShader Load()
    {
        var s = new MaskWipeShader();
        if (s.TryBuild(null, Fs330)) s.Language = "330";
        else if (s.TryBuild(Vs100, Fs100)) s.Language = "100";
        return s;
    }

    private bool TryBuild(string? vs, string fs)
    {
        Unload();
        plain = Compile(vs, fs);
        inverted = Compile(vs, fs.Replace("\n#define TEX", "\n#define " + InvertKeyword + "\n#define TEX"));
        if (Supported) return true;
        Unload();
        return false;
    }

    private static Variant Compile(string? vs, string fs)
    {
        var sh = Raylib.LoadShaderFromMemory(vs, fs);
        var v = new Variant { shader = sh };
        // a failed build falls back to raylib's default shader
        if (!Raylib.IsShaderValid(sh) || sh.Id == Rlgl.GetShaderIdDefault()) return v;
        v.maskTex = Raylib.GetShaderLocation(sh, "_MaskTex");
        v.maskColor = Raylib.GetShaderLocation(sh, "_MaskColor");
        v.maskValue = Raylib.GetShaderLocation(sh, "_MaskValue");
        int mainTex = Raylib.GetShaderLocation(sh, "_MainTex");
        unsafe { if (sh.Locs != null) sh.Locs[(int)ShaderLocationIndex.MapAlbedo] = mainTex; }
        v.shader = sh;
        v.valid = v.maskValue >= 0 && v.maskTex >= 0 && v.maskColor >= 0 && mainTex >= 0;
        return v;
    }

    /// <summary>
    /// Draws the frame through the wipe into the spare target, which then holds the frame.
    /// </summary>
    public void Apply(FrameTargets targets, SpriteBatch batch, Texture2D mask, System.Numerics.Vector4 color, float value, bool invert)
    {
        if (!Supported) return;
        var src = targets.Current;
        var dst = targets.Spare;
        ref Variant v = ref invert ? ref inverted : ref plain;
        Raylib.BeginTextureMode(dst);
        Raylib.BeginShaderMode(v.shader);
        Prepare(invert, mask, color, value);
        Raylib.DrawTexturePro(src.Texture, targets.UprightSource, new Rectangle(0, 0, targets.Width, targets.Height), default, 0, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        targets.Swap();
        batch?.CountCall();
    }

    /// <summary>Binds the properties on the variant the keyword selects and returns its shader.</summary>
    public Shader Prepare(bool invert, Texture2D mask, System.Numerics.Vector4 color, float value)
    {
        ref Variant v = ref invert ? ref inverted : ref plain;
        Raylib.SetShaderValue(v.shader, v.maskValue, Math.Clamp(value, 0f, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(v.shader, v.maskColor, color, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValueTexture(v.shader, v.maskTex, mask);
        return v.shader;
    }

    private void Unload()
    {
        if (plain.valid) Raylib.UnloadShader(plain.shader);
        if (inverted.valid) Raylib.UnloadShader(inverted.shader);
        plain = default; inverted = default;
    }

    public void Dispose() => Unload();
}
