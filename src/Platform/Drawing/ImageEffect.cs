namespace GirderHero.Platform;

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
        Drawing.RemoveEffect(this);
        base.OnDisableInternal();
    }

    internal override void OnDestroyInternal()
    {
        Drawing.RemoveEffect(this);
        base.OnDestroyInternal();
    }
}
