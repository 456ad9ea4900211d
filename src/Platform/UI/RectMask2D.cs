namespace GirderHero.Platform;

/// <summary>Clips the drawing and the touching of its children to its rectangle.</summary>
public class RectMask2D : Behaviour
{
    public RectTransform? rectTransform => transform as RectTransform;
}
