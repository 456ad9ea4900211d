using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// The small label on an on-screen control button that names the key bound to that control ("SPACE", "J"),
/// so a player on a keyboard learns the keys from the buttons. It follows the player's bindings at once
/// (<see cref="PlayerBindings"/>) and fades with its button (<see cref="ControlLayout"/>).
/// </summary>
public class KeyCaption : Behaviour
{
    /// <summary>The control whose key is shown ("Left" … "Jump").</summary>
    public string control = "";

    private Text text;
    private Graphic[] graphics;
    private float[] baseAlpha;
    private int shownVersion = -1;

    protected override void Awake()
    {
        text = GetComponentInChildren<Text>(true);
        graphics = GetComponentsInChildren<Graphic>(true);
        baseAlpha = new float[graphics.Length];
        for (int i = 0; i < graphics.Length; i++) baseAlpha[i] = graphics[i].color.a;
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        PlayerBindings.Load();
        if (shownVersion == PlayerBindings.Version || text == null) return;
        shownVersion = PlayerBindings.Version;
        string key = PlayerBindings.KeyOf(control);
        text.text = key != null ? InputNames.KeyCaption(key) : "";
    }

    /// <summary>The caption's opacity as a part of its authored one (its button's fade).</summary>
    public void SetAlpha(float a)
    {
        for (int i = 0; i < graphics.Length; i++)
        {
            var g = graphics[i];
            float want = baseAlpha[i] * a;
            if (g.color.a == want) continue;
            var c = g.color;
            c.a = want;
            g.color = c;
        }
    }
}
