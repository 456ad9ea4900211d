using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// Shows one of two objects by the shape of the screen: <see cref="wide"/> while the screen is at least as wide
/// as it is tall, <see cref="tall"/> while it stands upright (a level's backdrop for each orientation).
/// </summary>
public class ScreenShapeSwitch : Behaviour
{
    public GameObject wide;
    public GameObject tall;

    [NonSerialized] private int shown = -1;

    protected override void Awake() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        int now = Screen.width >= Screen.height ? 1 : 0;
        if (now == shown) return;
        shown = now;
        if (wide != null) wide.SetActive(now == 1);
        if (tall != null) tall.SetActive(now == 0);
    }
}
