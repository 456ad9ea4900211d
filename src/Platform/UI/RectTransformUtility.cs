using System.Diagnostics.CodeAnalysis;

namespace GirderHero.Platform;

/// <summary>Conversions between screen points and UI rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point of a rectangle's local space under a screen point. For a screen-space canvas pass a null
    /// camera; for a world-space canvas the camera that shows it (null: the main camera).
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle([NotNullWhen(true)] RectTransform? rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        localPoint = default;
        if (rect == null) return false;
        rect.SyncChain();
        Vector2 world = screenPoint;
        var canvas = rect.GetComponentInParent<Canvas>();
        if (canvas != null && canvas.rootCanvas.renderMode == RenderMode.WorldSpace)
        {
            cam ??= Camera.main;
            if (cam == null) return false;
            world = cam.ScreenToWorldPoint(new Vector3(screenPoint.x, screenPoint.y, 0));
        }
        var m = rect.localToWorldMatrix;
        if (MathF.Abs(m.determinant) < 1e-12f) return false;
        localPoint = m.inverse.MultiplyPoint(world);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform? rect, Vector2 screenPoint, Camera? cam = null)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var local)) return false;
        return rect.rect.Contains(local);
    }

    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint) =>
        cam == null ? new Vector2(worldPoint.x, worldPoint.y) : (Vector2)cam.WorldToScreenPoint(worldPoint);
}
