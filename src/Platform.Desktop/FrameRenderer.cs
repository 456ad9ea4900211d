using Raylib_cs;

namespace GirderHero.Desktop;

/// <summary>Draws one frame of the game into the frame targets: the world, the UI over it, then image effects.</summary>
public sealed class FrameRenderer : IDisposable
{
    private readonly FrameTargets targets;
    private readonly SpriteBatch batch;

    public FrameRenderer(FrameTargets targets, SpriteBatch batch)
    {
        this.targets = targets;
        this.batch = batch;
    }

    public void Render()
    {
        batch.BeginFrame();
        targets.BeginFrame();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndTextureMode();
    }

    public void Dispose() { }
}
