/*
 * Checks which object receives a touch and what a button or event list does in answer. The pointer
 * tests lay out images on canvases, send touches in screen pixels and compare the static
 * PointerLog list, whose entries read as object name and event, or count clicks. The tests of call
 * lists aim calls at Counter, which records what reached it in a static list that is cleared at
 * the start of each of those tests. Images are placed by their centre, so the hit areas follow
 * from position plus or minus half the size.
 */
using GirderHero.Platform;

namespace GirderHero.Tests.Models.UI;

public class PointerEventTests : UITest
{
    /// <summary>
    /// Target for calls that are looked up by component and method name, so renaming the class or a
    /// method breaks the strings passed to AddCall.
    /// </summary>
    public class Counter : Behaviour
    {
        /// <summary>
        /// Static, so a call on a copied component lands in the same list as one on the component
        /// it was copied from.
        /// </summary>
        public static readonly List<string> calls = new();
        public void Open(int n) => calls.Add("Open " + n);
        public void Close(int n) => calls.Add("Close " + n);
        public void Ping() => calls.Add("Ping");
        public void Say(string s) => calls.Add("Say " + s);
        /// <summary>
        /// The message is searched for in the log to prove that the exception was reported and did
        /// not escape from Invoke.
        /// </summary>
        public void Fail() => throw new InvalidOperationException("broken");
    }

    [Fact]
    public void A_touch_that_lands_on_a_button_and_leaves_it_gives_down_and_up_but_no_click()
    {
        var canvas = MakeCanvas();
        var img = MakeImage("Play", canvas.transform, 200, 200, 100, 60);
        img.gameObject.AddComponent<PointerLog>();
        var button = img.gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // The button spans x 150 to 250 and y 170 to 230, so (210, 190) is inside it and (400,
        // 400) is well outside.
        Touch(0, "down", 210, 190);
        Assert.Equal(new[] { "Play.Down" }, PointerLog.log);
        Assert.Equal("Pressed", button.currentState);
        Touch(0, "move", 400, 400);   // off the button
        Touch(0, "up", 400, 400);
        // The up event goes to the object that was pressed, although the finger is no longer over
        // it.
        Assert.Equal(new[] { "Play.Down", "Play.Up" }, PointerLog.log);
        Assert.Equal(0, clicks);
        Assert.Equal("Normal", button.currentState);

        // the same press released over the button clicks
        Touch(1, "down", 210, 190);
        // The release is a few pixels from the press but still inside the button, so the small
        // movement does not cost the click.
        Touch(1, "up", 215, 195);
        Assert.Equal(1, clicks);
        Assert.Equal("Play.Click", PointerLog.log[^1]);
    }

    [Fact]
    public void The_topmost_of_two_overlapping_targets_gets_the_touch()
    {
        var back = MakeCanvas("Back", order: 0);
        var front = MakeCanvas("Front", order: 5);
        // on one canvas the later sibling is drawn over the earlier
        var under = MakeImage("Under", back.transform, 300, 300, 200, 200);
        // Over spans 250 to 350 on both axes and Under 200 to 400, so (300, 300) hits both and
        // sibling order has to decide.
        var over = MakeImage("Over", back.transform, 300, 300, 100, 100);
        under.gameObject.AddComponent<PointerLog>();
        over.gameObject.AddComponent<PointerLog>();
        Touch(0, "down", 300, 300);
        Touch(0, "up", 300, 300);
        Assert.Equal(new[] { "Over.Down", "Over.Up", "Over.Click" }, PointerLog.log);

        // a canvas of a higher sorting order covers both, whatever the creation order
        PointerLog.log.Clear();
        var dialog = MakeImage("Dialog", front.transform, 300, 300, 50, 50);
        dialog.gameObject.AddComponent<PointerLog>();
        // As first sibling, Front would lose if hierarchy order decided between canvases; its
        // sorting order of 5 against 0 must win.
        front.transform.SetAsFirstSibling();
        Touch(0, "down", 300, 300);
        Assert.Equal(new[] { "Dialog.Down" }, PointerLog.log);
        Touch(0, "up", 300, 300);

        // outside the small ones only the big one is under the finger
        PointerLog.log.Clear();
        // (390, 390) is inside Under, which ends at 400, but beyond Over, which ends at 350, and
        // Dialog, which ends at 325.
        Touch(0, "down", 390, 390);
        Assert.Equal(new[] { "Under.Down" }, PointerLog.log);
        Touch(0, "up", 390, 390);
    }

    [Fact]
    public void Graphics_that_are_not_targets_or_under_a_non_blocking_group_let_the_touch_through()
    {
        var canvas = MakeCanvas();
        // Three images share one rectangle, with Under at the back. Label is skipped because it is
        // no raycast target and Panel because its group lets touches through, so the touch has to
        // fall past both.
        var under = MakeImage("Under", canvas.transform, 300, 300, 200, 200);
        under.gameObject.AddComponent<PointerLog>();
        var label = MakeImage("Label", canvas.transform, 300, 300, 200, 200);
        label.raycastTarget = false;
        var panel = MakeImage("Panel", canvas.transform, 300, 300, 200, 200);
        panel.gameObject.AddComponent<PointerLog>();
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        Touch(0, "down", 300, 300);
        Assert.Equal(new[] { "Under.Down" }, PointerLog.log);
        Touch(0, "up", 300, 300);

        // With blocking back on, Panel is the topmost target again and Under gets nothing.
        group.blocksRaycasts = true;
        PointerLog.log.Clear();
        Touch(0, "down", 300, 300);
        Assert.Equal(new[] { "Panel.Down" }, PointerLog.log);
        Touch(0, "up", 300, 300);
    }

    [Fact]
    public void A_press_goes_to_the_nearest_parent_that_takes_it()
    {
        var canvas = MakeCanvas();
        var button = MakeImage("Button", canvas.transform, 300, 300, 200, 100);
        button.gameObject.AddComponent<PointerLog>();
        // The icon is what the finger hits, but it has nothing that handles a press, so the events
        // climb to its parent. They are logged under the name Button, not Icon.
        var icon = MakeImage("Icon", button.transform, 0, 0, 50, 50);
        icon.rectTransform.anchorMin = icon.rectTransform.anchorMax = new Vector2(0.5f, 0.5f);
        icon.rectTransform.anchoredPosition = Vector2.zero;
        Touch(0, "down", 300, 300);
        Touch(0, "up", 300, 300);
        Assert.Equal(new[] { "Button.Down", "Button.Up", "Button.Click" }, PointerLog.log);
    }

    [Fact]
    public void A_button_that_is_not_interactable_does_not_click()
    {
        var canvas = MakeCanvas();
        var img = MakeImage("Button", canvas.transform, 300, 300, 200, 100);
        var button = img.gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        button.interactable = false;
        Touch(0, "down", 300, 300); Touch(0, "up", 300, 300);
        Assert.Equal(0, clicks);
        Assert.Equal("Disabled", button.currentState);
        // The tint is back to white at once, with no frame in between, whereas the group's change
        // further down is given a frame before the look is checked.
        button.interactable = true;
        Assert.Equal(Color.white, img.transitionTint);
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        Frames(1);
        Assert.Equal(button.colors.disabledColor, img.transitionTint); // the look follows the group
        // The button's own flag is true here; the group on the canvas above it is enough to block
        // the click.
        Touch(0, "down", 300, 300); Touch(0, "up", 300, 300);
        Assert.Equal(0, clicks);
        group.interactable = true;
        Touch(0, "down", 300, 300); Touch(0, "up", 300, 300);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_click_list_calls_its_methods_in_order_with_their_arguments_then_the_listeners()
    {
        Counter.calls.Clear();
        var canvas = MakeCanvas();
        var img = MakeImage("Button", canvas.transform, 300, 300, 200, 100);
        var button = img.gameObject.AddComponent<Button>();
        var target = new GameObject("Manager");
        target.AddComponent<Counter>();
        // AddCall returns the new call, and the argument is set on that. The argument kind passed
        // in must agree with the field that is filled, here Int with intArgument.
        button.onClick.AddCall(target, "Counter", "Open", CallArgument.Int).intArgument = 3;
        button.onClick.AddCall(target, "Counter", "Close", CallArgument.Int).intArgument = 7;
        button.onClick.AddListener(() => Counter.calls.Add("listener"));
        Touch(0, "down", 300, 300);
        Touch(0, "up", 300, 300);
        Assert.Equal(new[] { "Open 3", "Close 7", "listener" }, Counter.calls);
    }

    [Fact]
    public void Event_list_calls_to_game_objects_strings_and_broken_targets()
    {
        Counter.calls.Clear();
        var target = new GameObject("Manager");
        target.AddComponent<Counter>();
        var panel = new GameObject("Panel");
        var list = new EventList();
        list.AddCall(target, "Counter", "Fail");                                     // throws: logged, the rest still run
        list.AddCall(target, "Counter", "Say", CallArgument.String).stringArgument = "hi";
        list.AddCall(panel, "", "SetActive", CallArgument.Bool).boolArgument = false; // a method of the game object
        list.AddCall(target, "Counter", "Missing");                                   // warned once, skipped
        list.AddCall(target, "NoSuchComponent", "Ping");
        list.AddCall(null, "Counter", "Ping");
        list.Invoke();
        // The second run separates what is reported each time from what is reported once: the
        // exception is logged twice and Say runs twice, but each unresolved call leaves a single
        // warning.
        list.Invoke();
        Assert.Equal(new[] { "Say hi", "Say hi" }, Counter.calls);
        Assert.False(panel.activeSelf);
        Assert.Equal(2, Debug.Lines.Count(l => l.level == LogLevel.Error && l.message.Contains("broken")));
        Assert.Single(Debug.Lines, l => l.level == LogLevel.Warning && l.message.Contains("Counter.Missing"));
        Assert.Single(Debug.Lines, l => l.level == LogLevel.Warning && l.message.Contains("NoSuchComponent"));
        Assert.Single(Debug.Lines, l => l.level == LogLevel.Warning && l.message.Contains("target is missing"));
    }

    [Fact]
    public void A_copied_button_calls_the_copy_of_its_target_and_drops_run_time_listeners()
    {
        Counter.calls.Clear();
        var root = new GameObject("Dialog");
        root.AddComponent<Counter>();
        var b = new GameObject("Ok");
        // The button sits below the object its call targets, so copying the root copies both ends
        // of that reference.
        b.transform.SetParent(root.transform, false);
        var button = b.AddComponent<Button>();
        button.onClick.AddCall(root, "Counter", "Ping");
        button.onClick.AddListener(() => Counter.calls.Add("listener"));
        var copy = EngineObject.Instantiate(root);
        var copied = copy.transform.Find("Ok").GetComponent<Button>();
        // A target inside the copied tree is redirected to its copy; had it been kept, the copied
        // button would act on the first dialog.
        Assert.Same(copy, copied.onClick.calls[0].target);
        Assert.Equal(0, copied.onClick.listenerCount);
        copied.onClick.Invoke();
        Assert.Equal(new[] { "Ping" }, Counter.calls);
    }
}
