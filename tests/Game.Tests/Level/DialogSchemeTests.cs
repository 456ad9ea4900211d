/*
 * Drives DialogScheme on a small hand-built canvas, with a dialog, a backdrop and a pause panel,
 * and reads scales and colours after a counted number of frames. The tweens last 0.2 seconds,
 * which is 12 frames at 60 a second, so 11 frames is just before the end and 12 is the end. Most
 * cases stop the time scale to show that the tweens run in real time; the menu look is the
 * exception.
 */
using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Level;

/// <summary>Dialogs growing in over a darkening backdrop, shrinking away, and swapping with the pause panel.</summary>
public class DialogSchemeTests : GameTest
{
    private readonly GameObject dialog, panel;
    private readonly Image backdrop;

    /// <summary>
    /// Dialog and backdrop start inactive so that a test can see opening switch them on; the panel
    /// stays active, as the pause panel is when a sub-dialog covers it.
    /// </summary>
    public DialogSchemeTests()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        backdrop = new GameObject("BlackBG").AddComponent<Image>();
        backdrop.transform.SetParent(canvas.transform, false);
        backdrop.gameObject.SetActive(false);
        dialog = new GameObject("Dialog");
        dialog.transform.SetParent(canvas.transform, false);
        dialog.SetActive(false);
        panel = new GameObject("Pause");
        panel.transform.SetParent(canvas.transform, false);
    }

    private float Scale(GameObject go) => go.transform.localScale.x;

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Opening_grows_the_dialog_and_darkens_the_backdrop_in_0_2_real_seconds_at_any_time_scale(float timeScale)
    {
        Time.timeScale = timeScale;
        DialogScheme.Open(dialog, backdrop);
        Assert.True(dialog.activeSelf);
        Assert.True(backdrop.gameObject.activeSelf);
        Assert.Equal(0f, Scale(dialog));
        Assert.Equal(new Color(0f, 0f, 0f, 0f), backdrop.color);

        Frames(6); // half way: ease-out exponential is nearly there already
        // Half way, an ease-out exponential stands at 1 - 2^-5, about 0.97, and the backdrop's
        // alpha is the same share of 0.585.
        Assert.InRange(Scale(dialog), 0.9f, 0.99f);
        Assert.InRange(backdrop.color.a, 0.9f * 0.585f, 0.99f * 0.585f);

        Frames(6);
        Assert.Equal(1f, Scale(dialog), 4);
        Assert.Equal(0.585f, backdrop.color.a, 4);
        Assert.Equal(0f, backdrop.color.r);
        Assert.False(Tween.IsTweening(dialog));
    }

    [Fact]
    public void Closing_shrinks_and_clears_and_calls_back_once_when_the_dialog_is_gone()
    {
        Time.timeScale = 0f;
        DialogScheme.Open(dialog, backdrop);
        Frames(12);
        int closed = 0;
        DialogScheme.Close(dialog, backdrop, () => closed++);
        // One frame short of the 12: the callback must not have run and the dialog must still have
        // some size.
        Frames(11);
        Assert.Equal(0, closed);
        Assert.True(Scale(dialog) > 0f);
        Frames(1);
        Assert.Equal(1, closed);
        Assert.Equal(0f, Scale(dialog), 4);
        Assert.Equal(0f, backdrop.color.a, 4);
        // Frames past the end show that the callback is not repeated.
        Frames(20);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void Toggle_flips_the_flag_and_a_dialog_opened_again_mid_close_is_not_hidden_by_the_stale_close()
    {
        Time.timeScale = 0f;
        bool open = false;
        // Toggle returns the flag's new value: true when it has opened the dialog, false when it
        // has begun to close it.
        Assert.True(DialogScheme.Toggle(ref open, dialog, backdrop, () => dialog.SetActive(false)));
        Frames(12);
        Assert.False(DialogScheme.Toggle(ref open, dialog, backdrop, () => dialog.SetActive(false)));
        Frames(3);
        Assert.True(DialogScheme.Toggle(ref open, dialog, backdrop, () => dialog.SetActive(false)));
        // The close was begun 3 frames before the reopening and had 9 left. Thirty frames go well
        // past that point, so a close still running would have hidden the dialog by now.
        Frames(30);
        Assert.True(open);
        Assert.True(dialog.activeSelf);
        Assert.Equal(1f, Scale(dialog), 4);
        Assert.Equal(0.585f, backdrop.color.a, 4);
    }

    [Fact]
    public void A_sub_dialog_swaps_with_the_pause_panel_and_leaves_the_backdrop_alone()
    {
        Time.timeScale = 0f;
        backdrop.gameObject.SetActive(true);
        backdrop.color = new Color(0f, 0f, 0f, 0.585f);
        bool open = false;
        DialogScheme.ToggleSub(ref open, dialog, panel);
        Assert.True(dialog.activeSelf);
        Frames(12);
        Assert.Equal(1f, Scale(dialog), 4);
        Assert.Equal(0f, Scale(panel), 4);

        int closed = 0;
        // The second toggle runs the swap backwards. The dialog stays active until the 12th frame,
        // when it is hidden and the callback runs.
        DialogScheme.ToggleSub(ref open, dialog, panel, () => closed++);
        Frames(11);
        Assert.True(dialog.activeSelf);
        Frames(1);
        Assert.False(dialog.activeSelf);
        Assert.Equal(1, closed);
        Assert.Equal(1f, Scale(panel), 4);
        // Compared without a tolerance, since no tween may touch the backdrop here.
        Assert.Equal(0.585f, backdrop.color.a);
        Assert.True(backdrop.gameObject.activeSelf);
    }

    [Fact]
    public void The_menu_look_is_linear_follows_the_time_scale_and_darkens_to_0_588()
    {
        Time.timeScale = 0f;
        DialogScheme.Open(dialog, dialog.transform, backdrop, DialogScheme.Menu);
        Frames(12);
        Assert.Equal(0f, Scale(dialog));
        Time.timeScale = 1f;
        Frames(6);
        // Linear growth: 6 of 12 frames give 0.5, where the level look would already be near 0.97.
        Assert.Equal(0.5f, Scale(dialog), 2);
        Frames(6);
        Assert.Equal(0.588f, backdrop.color.a, 4);
    }

    [Fact]
    public void An_end_dialog_grows_its_inner_part_while_the_outer_object_is_shown_at_full_size()
    {
        var inner = new GameObject("Dialog");
        inner.transform.SetParent(dialog.transform, false);
        Time.timeScale = 0f;
        // The second argument is the part that is scaled, while the first is only switched on and
        // keeps its scale of 1.
        DialogScheme.Open(dialog, inner.transform, backdrop, DialogScheme.Level);
        Assert.True(dialog.activeSelf);
        Assert.Equal(1f, Scale(dialog));
        Assert.Equal(0f, inner.transform.localScale.x);
        Frames(12);
        Assert.Equal(1f, inner.transform.localScale.x, 4);
    }
}
