using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// How a dialog comes and goes: a black backdrop fades in while the dialog grows from nothing, and the
/// reverse on closing. The tweens are owned by the objects they move; starting a new animation on an object
/// kills the one it still runs, so a dialog toggled again mid-way turns back from where it is instead of two
/// animations fighting (and a stale closing never hides a dialog that was opened again).
/// </summary>
public static class DialogScheme
{
    /// <summary>The backdrop's alpha while a dialog is up, and the timing of the tweens.</summary>
    public readonly struct Look
    {
        public readonly float backdropAlpha;
        public readonly Ease ease;
        public readonly bool realTime;

        public Look(float backdropAlpha, Ease ease, bool realTime)
        {
            this.backdropAlpha = backdropAlpha;
            this.ease = ease;
            this.realTime = realTime;
        }
    }

    /// <summary>In a level: alpha 0.585, ease-out exponential, real time (the game is stopped behind most dialogs).</summary>
    public static readonly Look Level = new(0.585f, Ease.OutExpo, true);

    /// <summary>In the main menu: alpha 0.588, linear, game time.</summary>
    public static readonly Look Menu = new(0.588f, Ease.Linear, false);

    /// <summary>
    /// The toggle every dialog has: opens when the flag is clear, closes otherwise, and flips the flag.
    /// Returns the new flag (true: the dialog is opening).
    /// </summary>
    public static bool Toggle(ref bool flag, GameObject dialog, Image backdrop, Action closed = null) =>
        Toggle(ref flag, dialog, dialog != null ? dialog.transform : null, backdrop, Level, closed);

    public static bool Toggle(ref bool flag, GameObject dialog, Transform scaled, Image backdrop, in Look look, Action closed = null)
    {
        flag = !flag;
        if (flag) Open(dialog, scaled, backdrop, look);
        else Close(scaled, backdrop, look, closed);
        return flag;
    }

    /// <summary>Shows the dialog at scale 0 and the backdrop clear, then grows one and darkens the other.</summary>
    public static void Open(GameObject dialog, Image backdrop) =>
        Open(dialog, dialog != null ? dialog.transform : null, backdrop, Level);

    /// <summary>
    /// Opens a dialog whose growing part is <paramref name="scaled"/> (the dialog itself, or a child of it
    /// such as an end dialog's "Dialog").
    /// </summary>
    public static void Open(GameObject dialog, Transform scaled, Image backdrop, in Look look)
    {
        if (dialog != null) dialog.SetActive(true);
        if (scaled != null) scaled.localScale = Vector3.zero;
        if (backdrop != null)
        {
            backdrop.gameObject.SetActive(true);
            backdrop.color = new Color(0f, 0f, 0f, 0f);
        }
        FadeBackdrop(backdrop, 0f, look.backdropAlpha, look);
        Scale(scaled, 0f, 1f, look, null);
    }

    /// <summary>Shrinks the dialog and clears the backdrop; <paramref name="closed"/> runs when the shrink ends.</summary>
    public static void Close(GameObject dialog, Image backdrop, Action closed = null) =>
        Close(dialog != null ? dialog.transform : null, backdrop, Level, closed);

    public static void Close(Transform scaled, Image backdrop, in Look look, Action closed)
    {
        FadeBackdrop(backdrop, look.backdropAlpha, 0f, look);
        Scale(scaled, 1f, 0f, look, closed);
    }

    /// <summary>
    /// Swaps the pause panel for one of its sub-dialogs (no backdrop change): the sub-dialog grows while the
    /// panel shrinks, or, on closing, the panel grows back while the sub-dialog shrinks and is then hidden.
    /// Returns the new flag.
    /// </summary>
    public static bool ToggleSub(ref bool flag, GameObject sub, GameObject panel, Action closed = null)
    {
        flag = !flag;
        if (flag) OpenSub(sub, panel);
        else CloseSub(sub, panel, closed);
        return flag;
    }

    public static void OpenSub(GameObject sub, GameObject panel)
    {
        if (sub == null) return;
        sub.SetActive(true);
        sub.transform.localScale = Vector3.zero;
        Scale(sub.transform, 0f, 1f, Level, null);
        if (panel != null) Scale(panel.transform, 1f, 0f, Level, null);
    }

    /// <summary>Closes a sub-dialog; once the panel is back the sub-dialog is hidden and <paramref name="closed"/> runs.</summary>
    public static void CloseSub(GameObject sub, GameObject panel, Action closed = null)
    {
        if (sub == null) return;
        Action hide = () =>
        {
            if (sub != null) sub.SetActive(false);
            closed?.Invoke();
        };
        if (panel != null)
        {
            Scale(sub.transform, 1f, 0f, Level, null);
            Scale(panel.transform, 0f, 1f, Level, hide);
        }
        else Scale(sub.transform, 1f, 0f, Level, hide);
    }

    private static void FadeBackdrop(Image backdrop, float from, float to, in Look look)
    {
        if (backdrop == null) return;
        var go = backdrop.gameObject;
        Tween.KillAll(go);
        Start(go, from, to, look).OnUpdate(v =>
        {
            if (backdrop != null) backdrop.color = new Color(0f, 0f, 0f, v);
        });
    }

    private static void Scale(Transform scaled, float from, float to, in Look look, Action done)
    {
        if (scaled == null)
        {
            done?.Invoke();
            return;
        }
        var go = scaled.gameObject;
        Tween.KillAll(go);
        var t = Start(go, from, to, look).OnUpdate(v =>
        {
            if (scaled != null) scaled.localScale = new Vector3(v, v, v);
        });
        if (done != null) t.OnComplete(done);
    }

    private static Tween Start(GameObject owner, float from, float to, in Look look) =>
        Tween.Value(owner, from, to, StaticStrings.timeFade).SetEase(look.ease).SetIgnoreTimeScale(look.realTime);
}
