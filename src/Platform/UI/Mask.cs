namespace GirderHero.Platform;

/// <summary>Clips its children to its rectangle; its own graphic is drawn when <see cref="showMaskGraphic"/>.</summary>
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic = true;
    public RectTransform? rectTransform => transform as RectTransform;
}
