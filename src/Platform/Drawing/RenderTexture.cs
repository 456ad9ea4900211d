namespace GirderHero.Platform;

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
