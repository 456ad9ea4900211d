namespace GirderHero.Platform;

/// <summary>Clips the drawing and the touching of its children to its rectangle.</summary>
public sealed class RectMask2D : Behaviour
{
    public RectTransform? rectTransform => transform as RectTransform;
}
