/*
 * Checks scroll views, rectangle layout, canvas scaling and the order and content of the quads
 * drawn for canvases. Scroll tests share MakeScrollView, drive the view with touches or its
 * normalized position, and read the content's anchored position. Layout tests set anchors, sizes
 * or the screen size and compare world corners or rectangles; where scaling or drawing is
 * involved, a frame has to run first. The last two tests read DrawList.current, where screen
 * canvases fill the UI list and a world-space canvas joins the renderers in the World list.
 */
using GirderHero.Platform;

namespace GirderHero.Tests.Models.UI;

public class ScrollAndLayoutTests : UITest
{
    /// <summary>
    /// Builds a 400 by 300 view over content 1200 wide that scrolls sideways only. The content's x
    /// position can therefore run from 0, with left edges together, to 400 - 1200 = -800, with
    /// right edges together; the tests rely on these limits.
    /// </summary>
    private (ScrollRect view, RectTransform content) MakeScrollView()
    {
        var canvas = MakeCanvas();
        var viewImage = MakeImage("Scroll", canvas.transform, 640, 360, 400, 300);
        viewImage.gameObject.AddComponent<RectMask2D>();
        var view = viewImage.gameObject.AddComponent<ScrollRect>();
        view.vertical = false;
        var content = MakeRect("Content", viewImage.transform, 0, 0, 1200, 300);
        // Anchors and pivot both sit at the middle of the left edge, so a zero anchored position
        // lines up the two left edges. The position is reset after them because it is measured
        // from the anchors.
        content.anchorMin = content.anchorMax = new Vector2(0, 0.5f);
        content.pivot = new Vector2(0, 0.5f);
        content.anchoredPosition = Vector2.zero;
        view.content = content;
        view.viewport = viewImage.rectTransform;
        return (view, content);
    }

    [Fact]
    public void Dragging_a_scroll_view_moves_its_content_and_leaves_a_velocity_that_dies_away()
    {
        var (view, content) = MakeScrollView();
        content.gameObject.AddComponent<DragLog>(); // not a target: the drag goes to the view's object
        view.gameObject.AddComponent<DragLog>();
        Frames(1);
        float changed = -1;
        view.onValueChanged.AddListener(v => changed = v.x);

        // The finger travels 120 pixels but the content moves 80: the drag counts from x = 600,
        // where it began, to 520. The move that begins the drag also sends a Drag event, hence
        // three of them in the log.
        Touch(0, "down", 640, 360);
        Touch(0, "move", 600, 360); // past the 10-pixel threshold: the drag begins here
        Touch(0, "move", 560, 360);
        Touch(0, "move", 520, 360);
        Assert.Equal(-80f, content.anchoredPosition.x, 3);
        Assert.True(view.isDragging);
        Touch(0, "up", 520, 360);
        Assert.Equal(new[] { "Scroll.BeginDrag", "Scroll.Drag", "Scroll.Drag", "Scroll.Drag", "Scroll.EndDrag" }, PointerLog.log);
        Assert.True(view.velocity.x < -100, $"velocity {view.velocity}");
        Assert.Equal(0f, view.velocity.y);
        // The listener receives the normalized position, about 80 / 800 = 0.1 here. The starting
        // value of -1 would remain if it had not been called.
        Assert.True(changed > 0);

        // it glides on the way it was thrown, slower and slower, and stops
        float before = content.anchoredPosition.x;
        Frames(10);
        Assert.True(content.anchoredPosition.x < before);
        float speed = MathF.Abs(view.velocity.x);
        // 600 frames are enough for the glide to end; the speed must then be exactly zero, not
        // merely small.
        Frames(600);
        Assert.Equal(0f, view.velocity.x);
        Assert.True(speed > 0);
        // The throw must not carry the content past its right-hand limit of -800; the small margin
        // allows for float rounding.
        Assert.True(content.anchoredPosition.x >= -800 - 1e-3f, "the content stays over the view");
    }

    [Fact]
    public void An_elastic_view_springs_back_when_pulled_past_the_content_start()
    {
        var (view, content) = MakeScrollView();
        Frames(1);
        Touch(0, "down", 640, 360);
        // This first move of 20 pixels only passes the drag threshold, so the next one is measured
        // from 660 and pulls by exactly 100.
        Touch(0, "move", 660, 360);
        Touch(0, "move", 760, 360);   // 100 pixels to the right of where it may go
        float pulled = content.anchoredPosition.x;
        // Past the limit the content gives way but lags behind the finger, so it ends up somewhere
        // between 0 and the full 100.
        Assert.True(pulled > 0 && pulled < 100, $"rubber band {pulled}");
        Touch(0, "up", 760, 360);
        Frames(120);
        Assert.Equal(0f, content.anchoredPosition.x, 1);
        // When clamped, the same drag must leave the content at its limit even while the finger is
        // still down.
        view.movementType = ScrollRect.MovementType.Clamped;
        Touch(0, "down", 640, 360);
        Touch(0, "move", 660, 360);
        Touch(0, "move", 760, 360);
        Assert.Equal(0f, content.anchoredPosition.x, 3);
        Touch(0, "up", 760, 360);
    }

    [Fact]
    public void Normalized_position_runs_from_the_content_start_to_its_end()
    {
        var (view, content) = MakeScrollView();
        Frames(1);
        Assert.Equal(0f, view.horizontalNormalizedPosition, 3);
        // Writing the position moves the content straight away: 1 gives the full -800 and 0.5
        // gives half of it, -400.
        view.horizontalNormalizedPosition = 1;
        Assert.Equal(-800f, content.anchoredPosition.x, 3);
        view.horizontalNormalizedPosition = 0.5f;
        Assert.Equal(-400f, content.anchoredPosition.x, 3);
    }

    [Fact]
    public void A_scroll_view_with_no_rectangle_to_scroll_in_leaves_its_content_where_it_is()
    {
        // no viewport, and the view's own object is a plain transform: there is no view rectangle
        var canvas = MakeCanvas();
        var holder = new GameObject("Scroll");
        holder.transform.SetParent(canvas.transform, false);
        var view = holder.AddComponent<ScrollRect>();
        // Guards the set-up: if adding the scroll view had turned this into a RectTransform, there
        // would be a view rectangle and the test would prove nothing.
        Assert.IsNotType<RectTransform>(holder.transform);
        var content = MakeRect("Content", holder.transform, 0, 0, 1200, 300);
        view.content = content;
        Frames(3);
        Assert.DoesNotContain(Debug.Lines, l => l.level == LogLevel.Error);
        Assert.Equal(Vector2.zero, view.normalizedPosition);
        // Without a view rectangle there is no range to map the value to, so the write must have
        // no effect and log no error.
        view.horizontalNormalizedPosition = 1;
        Assert.Equal(Vector2.zero, content.anchoredPosition);
        Frames(1);
        Assert.DoesNotContain(Debug.Lines, l => l.level == LogLevel.Error);
    }

    [Fact]
    public void Anchors_pivot_and_size_place_a_rectangle_in_its_parent()
    {
        var canvas = MakeCanvas();
        Frames(1);
        var crt = (RectTransform)canvas.transform;
        Assert.Equal(new Vector2(1280, 720), crt.rect.size);

        // stretched across the top with 10 pixels of margin and 100 high
        var bar = MakeRect("Bar", canvas.transform, 0, 0, 0, 0);
        // Both anchors are on the parent's top edge and span its width, so sizeDelta.x is added to
        // that width: 1280 - 20 = 1260. The height is the plain 100, as the anchors do not differ
        // in y. With the pivot at the top, the bar reaches from 710 down to 610.
        bar.anchorMin = new Vector2(0, 1);
        bar.anchorMax = new Vector2(1, 1);
        bar.pivot = new Vector2(0.5f, 1);
        bar.sizeDelta = new Vector2(-20, 100);
        bar.anchoredPosition = new Vector2(0, -10);
        // Corners run from bottom left through top left and top right to bottom right, so 0 and 2
        // are opposite ends.
        var corners = new Vector3[4];
        bar.GetWorldCorners(corners);
        Assert.Equal(new Vector3(10, 610, 0), corners[0]);
        Assert.Equal(new Vector3(1270, 710, 0), corners[2]);
        Assert.Equal(new Vector2(1260, 100), bar.rect.size);

        // moving the element through its transform moves its anchored position
        bar.position = new Vector3(640, 700, 0);
        // The anchor point is the middle of the top edge, (640, 720), so a pivot at (640, 700) is
        // 0 across and 20 down.
        Assert.Equal(new Vector2(0, -20), bar.anchoredPosition);

        // the screen grows: the anchors keep the bar stretched along the top
        Screen.SetSize(1920, 1080);
        // The scaler takes up the new size during a frame. The scale becomes 1.5, so the 10-unit
        // side margin is 15 pixels and the top edge is 30 pixels below the screen's.
        Frames(1);
        bar.GetWorldCorners(corners);
        Assert.Equal(1080 - 20 * 1.5f, corners[1].y, 3);
        Assert.Equal(15f, corners[0].x, 3);
    }

    [Theory]
    [InlineData(1600, 720, 0f, 1.25f)]   // width decides
    [InlineData(1600, 720, 1f, 1f)]      // height decides
    [InlineData(1280, 1440, 0.5f, 1.41421f)] // halfway between 1 and 2, in powers of two
    public void The_scaler_blends_width_and_height_ratios(int w, int h, float match, float scale)
    {
        // The reference size is 1280 by 720. For 1280 by 1440 the ratios are 1 and 2, and blending
        // their logarithms halfway gives 2 to the power 0.5, about 1.414, where a plain average
        // would give 1.5.
        Screen.SetSize(w, h);
        var canvas = MakeCanvas();
        canvas.GetComponent<CanvasScaler>().matchWidthOrHeight = match;
        Frames(1);
        Assert.Equal(scale, canvas.scaleFactor, 3);
        // Canvas units are pixels divided by the scale: 1600 / 1.25 = 1280 in the first case.
        Assert.Equal(w / scale, ((RectTransform)canvas.transform).rect.width, 2);
    }

    [Fact]
    public void Set_native_size_uses_the_sprite_pixels_and_the_canvas_reference_units()
    {
        var canvas = MakeCanvas();
        var img = MakeImage("Icon", canvas.transform, 100, 100, 10, 10);
        // The width is 32 / 32 = 1 world unit, or 100 canvas units, and the height 16 / 32 = 0.5,
        // or 50.
        img.sprite = BlankSprite(32, 16); // 32 pixels per unit; the canvas has 100 units per world unit
        img.SetNativeSize();
        Assert.Equal(new Vector2(100, 50), img.rectTransform.sizeDelta);
    }

    [Fact]
    public void UI_quads_follow_canvas_order_and_hierarchy_with_group_alpha_and_clipping()
    {
        MakeCamera();
        // Top is created first but has the higher order, so its image has to come last in the
        // list.
        var top = MakeCanvas("Top", order: 2);
        var bottom = MakeCanvas("Bottom", order: 1);
        var a = MakeImage("A", top.transform, 100, 100, 50, 50);
        var b = MakeImage("B", bottom.transform, 100, 100, 50, 50);
        var panel = MakeImage("Panel", bottom.transform, 300, 300, 100, 100);
        panel.gameObject.AddComponent<RectMask2D>();
        panel.color = new Color(1, 1, 1, 0.5f);
        var child = MakeImage("Child", panel.transform, 0, 0, 400, 40);
        child.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        // An inactive object must add no quad, which is why its name is missing from the expected
        // order.
        var hidden = MakeImage("Hidden", panel.transform, 0, 0, 10, 10);
        hidden.gameObject.SetActive(false);
        Frames(1);
        var ui = DrawList.current.UI.ToArray();
        Assert.Equal(new[] { "B", "Panel", "Child", "A" }, ui.Select(q => q.owner.name).ToArray());
        Assert.Null(ui[0].texture);                      // no sprite: a plain rectangle
        Assert.Equal(new Vector2(75, 125), ui[0].tl);
        Assert.Equal(new Vector2(125, 75), ui[0].br);
        Assert.Equal(0.5f, ui[1].color.a, 4);
        // The mask clips what is below it in the hierarchy, not the graphic on its own object. The
        // child is 400 wide but carries the panel's rectangle, 300 plus or minus 50 on each axis.
        Assert.False(ui[1].clip);
        Assert.True(ui[2].clip);
        Assert.Equal(new Rect(250, 250, 100, 100), ui[2].clipRect);
        Assert.Equal(0.5f, ui[2].color.a, 4);              // the group's alpha, not the parent graphic's
    }

    [Fact]
    public void A_world_space_canvas_draws_among_the_renderers_by_its_sorting_layer()
    {
        MakeCamera();
        var back = new GameObject("Back").AddComponent<SpriteRenderer>();
        back.sprite = BlankSprite();
        back.sortingLayerName = "Background";
        var front = new GameObject("Front").AddComponent<SpriteRenderer>();
        front.sprite = BlankSprite();
        front.sortingLayerName = "Player";
        var go = new GameObject("Score");
        var rt = go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.renderMode = RenderMode.WorldSpace;
        // The canvas is created after both sprites but must draw between them, so the sorting
        // layer decides and not the order of creation.
        c.sortingLayerName = "Default";
        rt.sizeDelta = new Vector2(100, 50);
        // At this scale the 100 by 50 canvas is 1 by 0.5 world units. Centred on (2, 1), its
        // top-left corner is at (1.5, 1.25).
        rt.localScale = new Vector3(0.01f, 0.01f, 1);
        rt.position = new Vector3(2, 1, 0);
        var label = MakeImage("Label", go.transform, 0, 0, 100, 50).rectTransform;
        label.anchorMin = label.anchorMax = new Vector2(0.5f, 0.5f);
        label.anchoredPosition = Vector2.zero;
        Frames(1);
        var names = DrawList.current.World.ToArray().Select(q => q.owner.name).ToArray();
        Assert.Equal(new[] { "Back", "Label", "Front" }, names);
        Assert.Equal(0, DrawList.current.UI.Length);
        var q = DrawList.current.World[1];
        Assert.Equal(1.5f, q.tl.x, 3);
        Assert.Equal(1.25f, q.tl.y, 3);
    }
}
