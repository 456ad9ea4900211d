namespace GirderHero.Platform;

/// <summary>
/// Sets a screen-space canvas's scale: constant, or fitted to a reference resolution by blending (in
/// powers of two) the width ratio and the height ratio by <see cref="matchWidthOrHeight"/> (0 width, 1 height).
/// </summary>
public class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize, ConstantPhysicalSize }
    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

    public ScaleMode uiScaleMode = ScaleMode.ConstantPixelSize;
    public Vector2 referenceResolution = new(800, 600);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    public float matchWidthOrHeight;
    public float scaleFactor = 1;
    public float referencePixelsPerUnit = 100;

    internal float ComputeScale()
    {
        switch (uiScaleMode)
        {
            case ScaleMode.ScaleWithScreenSize:
            {
                float rw = referenceResolution.x > 0 ? referenceResolution.x : 800, rh = referenceResolution.y > 0 ? referenceResolution.y : 600;
                float w = Screen.width / rw, h = Screen.height / rh;
                float scale = screenMatchMode switch
                {
                    ScreenMatchMode.Expand => MathF.Min(w, h),
                    ScreenMatchMode.Shrink => MathF.Max(w, h),
                    _ => MathF.Pow(2, Mathf.Lerp(MathF.Log2(w), MathF.Log2(h), matchWidthOrHeight)),
                };
                return scale > 0 ? scale : 1;
            }
            case ScaleMode.ConstantPhysicalSize:
                return Screen.dpi > 0 ? Screen.dpi / 96f : 1;
            default:
                return scaleFactor > 0 ? scaleFactor : 1;
        }
    }
}
