/*
 * Feeds pointer and wheel input to a small UI world and checks which objects receive it, in what
 * order and with which positions. Apart from the hit test, which asks the UI system directly, the
 * tests feed input, tick the world and then look at the outcome. Window pixels start at the top
 * left with y down, while canvas offsets and event positions have y up; UiScene's Window and Tap
 * convert from offsets to the canvas centre.
 */
using System.Numerics;
using KelpMoa.Engine.UI;

namespace KelpMoa.Engine.Tests.UI;

public sealed class PointerEventTests
{
    [Fact]
    public void Hit_testing_picks_the_topmost_graphic_and_skips_non_targets()
    {
        var ui = new UiScene();
        var under = ui.Box("under", Vector2.Zero, new Vector2(300, 300));
        var over = ui.Box("over", new Vector2(100, 0), new Vector2(300, 300));
        var child = ui.Box("child", Vector2.Zero, new Vector2(50, 50), under);
        var ghost = ui.Box("ghost", Vector2.Zero, new Vector2(720, 1280));
        ghost.GetComponent<Image>()!.RaycastTarget = false;
        var system = UISystem.Of(ui.World);

        // Offsets count from the canvas centre, (360, 640) in reference pixels, with y up.
        GameObject? HitAt(float x, float y) => system.Raycast(ui.Canvas.CanvasToScreen(new Vector2(360 + x, 640 + y)));

        Assert.Same(over, HitAt(100, 0));    // both boxes overlap here; the later sibling draws on top
        Assert.Same(under, HitAt(-100, 0));  // only the first box
        Assert.Same(over, HitAt(-10, -10));  // the later sibling covers the first box's child too
        // The box now spans x 50 to 350 and uncovers the centre, where the child spans -25 to 25.
        over.RectTransform!.AnchoredPosition = new Vector2(200, 0);
        Assert.Same(child, HitAt(0, 0));
        Assert.Null(HitAt(0, 500));          // nothing but the non-target there

        under.SetActive(false);
        Assert.Null(HitAt(-100, 0));
    }

    [Fact]
    public void A_full_screen_blocker_and_a_disabled_button_swallow_taps()
    {
        var ui = new UiScene();
        var clicks = 0;
        var buttonObject = ui.Box("Button", Vector2.Zero, new Vector2(200, 80));
        var button = buttonObject.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks++);

        ui.Tap(Vector2.Zero);
        Assert.Equal(1, clicks);

        // An image without a click handler, added after the button, is enough to stop the tap.
        var blocker = ui.FullScreen("BlockFullPanel");
        ui.Tap(Vector2.Zero);
        Assert.Equal(1, clicks);

        EngineObject.Destroy(blocker);
        ui.Tick();
        button.Interactable = false;
        var behind = 0;
        EventTriggerListener.Get(ui.FullScreen("background")).onClick = _ => behind++;
        // The background was added last and would lie on top. Moving the button to the end puts it
        // above again, so the tap meets the disabled button first.
        buttonObject.Transform.SetAsLastSibling();
        ui.Tap(Vector2.Zero);
        // Neither handler runs: the disabled button takes the tap without a click and doesn't pass
        // it on to the background.
        Assert.Equal((1, 0), (clicks, behind));
        Assert.True(buttonObject.ActiveInHierarchy);
    }

    private sealed class DragProbe : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
    {
        public readonly List<string> Events = [];
        public void OnBeginDrag(PointerEventData e) => Events.Add($"begin {e.PressPosition} -> {e.Position}");
        public void OnDrag(PointerEventData e) => Events.Add($"drag {e.Position} d{e.Delta}");
        public void OnEndDrag(PointerEventData e) => Events.Add($"end {e.Position}");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
    }

    [Fact]
    public void Drag_delivers_begin_move_and_end_with_positions_and_no_click()
    {
        var ui = new UiScene();
        var probe = ui.Box("card", Vector2.Zero, new Vector2(100, 100)).AddComponent<DragProbe>();
        var input = ui.World.Input;

        input.FeedPointerDown(new Vector2(360, 640));
        input.FeedPointerMove(new Vector2(364, 640)); // under the threshold: no drag yet
        input.FeedPointerMove(new Vector2(380, 600));
        ui.Tick();
        input.FeedPointerMove(new Vector2(400, 500));
        input.FeedPointerUp(new Vector2(400, 500));
        ui.Tick();

        // Event positions have y up, so window y 600 becomes 1280 - 600 = 680. The first delta
        // counts from the small move to 364, not from the press: 380 - 364 = 16 and 680 - 640 =
        // 40.
        Assert.Equal(
        [
            "begin <360, 640> -> <380, 680>",
            "drag <380, 680> d<16, 40>",
            "drag <400, 780> d<20, 100>",
            "end <400, 780>",
        ], probe.Events);
    }

    [Fact]
    public void Dragging_an_item_scrolls_its_list_within_the_content_ends_and_taps_still_click()
    {
        var ui = new UiScene();
        var (scroll, rect, tapped) = ListOfTwenty(ui);
        Assert.Equal(540f, rect.Size.Y); // 5 rows of 100 with 4 gaps of 10

        ui.Tap(new Vector2(-150, 150)); // first cell, top-left of the view
        Assert.Equal(["item0"], tapped);

        var input = ui.World.Input;
        // The press lands on an item with a click listener of its own, yet the drag has to move
        // the ScrollRect above it in the hierarchy.
        input.FeedPointerDown(ui.Window(new Vector2(-150, -150)));
        input.FeedPointerMove(ui.Window(new Vector2(-150, -50)));
        input.FeedPointerMove(ui.Window(new Vector2(-150, 500)));
        input.FeedPointerUp(ui.Window(new Vector2(-150, 500)));
        ui.Tick(2);
        Assert.Equal(140f, rect.AnchoredPosition.Y, 3); // clamped to the 140 px overhang
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(["item0"], tapped);

        // item16 (last row) now shows at the bottom-left of the view; items scrolled out of the view are not hit.
        ui.Tap(new Vector2(-150, -150));
        // With the content 140 px higher, the first row spans y 240 to 340, and this tap at 230 is
        // above the view's top edge at 200.
        ui.Tap(new Vector2(-150, 230));
        Assert.Equal(["item0", "item16"], tapped);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_under_the_mouse_within_its_ends_and_nothing_elsewhere()
    {
        var ui = new UiScene();
        var (_, rect, tapped) = ListOfTwenty(ui);
        var input = ui.World.Input;

        input.FeedScroll(ui.Window(new Vector2(600, 0)), -1); // beside the list
        ui.Tick();
        Assert.Equal(0f, rect.AnchoredPosition.Y, 3);

        input.FeedScroll(ui.Window(new Vector2(-150, 150)), -1); // over an item: towards the player shows what is below
        ui.Tick();
        // A negative notch raises the content. Its y runs from 0 at the top of the list to 540 -
        // 400 = 140 at the end.
        Assert.Equal(ScrollRect.PixelsPerNotch, rect.AnchoredPosition.Y, 3);

        input.FeedScroll(ui.Window(new Vector2(0, 0)), -5);
        ui.Tick();
        Assert.Equal(140f, rect.AnchoredPosition.Y, 3);
        input.FeedScroll(ui.Window(new Vector2(0, 0)), 9);
        ui.Tick();
        Assert.Equal(0f, rect.AnchoredPosition.Y, 3);
        Assert.Empty(tapped);
    }

    /// <summary>
    /// Builds a 400 x 400 clipped view over 20 items in 4 columns, each with a listener that adds
    /// its name to Tapped. Rows are 110 px apart, so before scrolling the top of row r lies at 200
    /// - 110 * r from the view's centre; item16 opens row 4, at -240, below the view's edge at
    /// -200.
    /// </summary>
    private static (ScrollRect Scroll, RectTransform Content, List<string> Tapped) ListOfTwenty(UiScene ui)
    {
        var view = ui.Box("list", Vector2.Zero, new Vector2(400, 400));
        view.AddComponent<RectMask2D>();
        var content = GameObject.CreateUI("Content");
        content.Transform.SetParent(view.Transform, false);
        var rect = content.RectTransform!;
        // Anchored to the view's top edge with the pivot at the top, so an anchored y of 0 shows
        // the first row and a positive y moves the content up.
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = Vector2.Zero;
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(0, 10);
        grid.ConstraintCount = 4;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = rect;
        var tapped = new List<string>();
        for (var i = 0; i < 20; i++)
        {
            // Created with zero size, since the grid gives each item its cell size.
            var item = ui.Box($"item{i}", Vector2.Zero, Vector2.Zero, content);
            EventTriggerListener.Get(item).onClick = go => tapped.Add(go.Name);
        }
        // Lays out the grid, so callers can read the content's size and tap items straight away.
        ui.Tick();
        return (scroll, rect, tapped);
    }

    [Fact]
    public void Listener_callbacks_receive_their_object_for_press_hover_and_selection()
    {
        var ui = new UiScene();
        var icon = ui.Box("icon", Vector2.Zero, new Vector2(100, 100));
        var calls = new List<string>();
        var listener = EventTriggerListener.Get(icon);
        // A second Get returns the same component, so callbacks that are already set stay in
        // place.
        Assert.Same(listener, EventTriggerListener.Get(icon));
        listener.onDown = go => calls.Add("down " + go.Name);
        listener.onUp = go => calls.Add("up " + go.Name);
        listener.onClick = go => calls.Add("click " + go.Name);
        listener.onEnter = go => calls.Add("enter " + go.Name);
        listener.onExit = go => calls.Add("exit " + go.Name);
        listener.onSelect = go => calls.Add("select " + go.Name);
        listener.onUpdateSelect = go => calls.Add("updateSelect " + go.Name);

        ui.Tap(Vector2.Zero);
        ui.World.Input.FeedPointerMove(ui.Window(new Vector2(300, 300)));
        ui.Tick();

        // One updateSelect closes each of the three ticks, after that tick's pointer events. The
        // icon stays selected even when the pointer has left it.
        Assert.Equal(["enter icon", "down icon", "select icon", "updateSelect icon", "up icon", "click icon",
            "updateSelect icon", "exit icon", "updateSelect icon"], calls);
    }

    [Fact]
    public void Letterboxed_window_maps_taps_through_the_uniform_scale()
    {
        var ui = new UiScene(540, 1200); // scale 0.75; 960 px of canvas height, bands of 120 px above and below
        Assert.Equal(0.75f, ui.Canvas.ScaleFactor);
        Assert.Equal(new Rect(0, 120, 540, 960), ui.Canvas.ScreenRect);
        var corner = ui.Box("corner", Vector2.Zero, new Vector2(100, 100));
        corner.RectTransform!.Anchor = new Vector2(0, 1);
        corner.RectTransform.Pivot = new Vector2(0, 1);
        var hits = 0;
        EventTriggerListener.Get(corner).onClick = _ => hits++;

        // The corner box is 100 * 0.75 = 75 window pixels wide and high and spans (0, 120) to (75,
        // 195). The first two taps fall inside, the third is to the right of it and the fourth
        // lies in the upper band. The last value of each case is the running total of hits.
        foreach (var (x, y, expected) in new[] { (10f, 130f, 1), (70f, 190f, 2), (80f, 130f, 2), (10f, 100f, 2) })
        {
            ui.World.Input.FeedPointerDown(new Vector2(x, y));
            ui.World.Input.FeedPointerUp(new Vector2(x, y));
            ui.Tick();
            Assert.Equal(expected, hits);
        }
    }
}
