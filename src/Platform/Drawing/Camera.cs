namespace GirderHero.Platform;

public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

/// <summary>
/// An orthographic camera looking along +z: it shows <see cref="orthographicSize"/> units above and below
/// its position and that height times <see cref="aspect"/> across (the screen's width over height unless set).
/// Screen points are pixels from the bottom-left; viewport points run from 0 to 1.
/// The main camera is the first live one tagged "MainCamera".
/// </summary>
public class Camera : Behaviour
{
    public bool orthographic = true;
    public float orthographicSize = 5f;
    public Color backgroundColor = new(0.192f, 0.302f, 0.475f, 1f);
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public float depth;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Layers drawn (every layer by default). Kept for authored data; drawing does not filter by it.</summary>
    public int cullingMask = -1;

    [NonSerialized] private float _aspect = -1f;
    [NonSerialized] internal readonly int serial = Drawing.NextSerial();

    /// <summary>Width over height of the view: the screen's unless set; <see cref="ResetAspect"/> returns to the screen's.</summary>
    public float aspect
    {
        get => _aspect > 0 ? _aspect : (float)Screen.width / Math.Max(1, Screen.height);
        set => _aspect = value > 0 && !float.IsNaN(value) && !float.IsInfinity(value) ? value : -1f;
    }

    public void ResetAspect() => _aspect = -1f;

    public int pixelWidth => Screen.width;
    public int pixelHeight => Screen.height;

    public static Camera? main => Drawing.MainCamera();
    public static Camera[] allCameras => Drawing.LiveCameras();
    public static int allCamerasCount => Drawing.CameraCount;

    /// <summary>The part of the world the camera shows, in world units.</summary>
    public Rect viewRect
    {
        get
        {
            var p = transform.position;
            float h = orthographicSize, w = h * aspect;
            return new Rect(p.x - w, p.y - h, 2 * w, 2 * h);
        }
    }

    internal Matrix2D WorldToScreenMatrix()
    {
        var p = transform.position;
        float size = MathF.Max(1e-6f, MathF.Abs(orthographicSize));
        float sx = Screen.width / (2f * size * aspect), sy = Screen.height / (2f * size);
        return new Matrix2D { m00 = sx, m02 = Screen.width * 0.5f - p.x * sx, m11 = sy, m12 = Screen.height * 0.5f - p.y * sy };
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = transform.position;
        Vector2 s = WorldToScreenMatrix().MultiplyPoint(world);
        return new Vector3(s.x, s.y, world.z - p.z);
    }

    /// <summary>The world point at a screen point; z of the argument is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = transform.position;
        Vector2 w = WorldToScreenMatrix().inverse.MultiplyPoint(screen);
        return new Vector3(w.x, w.y, p.z + screen.z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.x / Math.Max(1, Screen.width), s.y / Math.Max(1, Screen.height), s.z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        ScreenToWorldPoint(new Vector3(viewport.x * Screen.width, viewport.y * Screen.height, viewport.z));

    public Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new(screen.x / Math.Max(1, Screen.width), screen.y / Math.Max(1, Screen.height), screen.z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) =>
        new(viewport.x * Screen.width, viewport.y * Screen.height, viewport.z);

    /// <summary>The ray from the camera's near plane through a screen point, looking along +z.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var w = ScreenToWorldPoint(new Vector3(screen.x, screen.y, nearClipPlane));
        return new Ray(w, Vector3.forward);
    }

    public Ray ViewportPointToRay(Vector3 viewport) => ScreenPointToRay(ViewportToScreenPoint(viewport));

    internal override void OnEnableInternal()
    {
        base.OnEnableInternal();
        Drawing.AddCamera(this);
    }

    internal override void OnDisableInternal()
    {
        Drawing.RemoveCamera(this);
        base.OnDisableInternal();
    }

    internal override void OnDestroyInternal()
    {
        Drawing.RemoveCamera(this);
        base.OnDestroyInternal();
    }
}
