/*
 * Keeps one record per pointer id, so a press, a drag and a hover can span many Process calls. For
 * each input, Process refreshes position and ray-cast hit, updates hover, then hands over to
 * Press, Move or Release; after the batch it notifies the selected object. Scroll handles wheel
 * turns apart, with its own record. Both find a target with HandlerOf and deliver through Send,
 * which contains handler exceptions.
 */
using System.Numerics;

namespace KelpMoa.Engine.UI;

/// <summary>
/// Turns the frame's pointer input into UI events: the topmost hit-testable graphic under the pointer
/// decides the target, and each event goes to the nearest object up the tree that handles it. A press and
/// release on the same handler is a click unless a drag began in between; a drag begins once the pointer
/// has moved <see cref="DragThreshold"/> pixels from the press. A wheel turn goes to the nearest scroll
/// handler above whatever is under the mouse.
/// </summary>
public sealed class EventSystem
{
    /// <summary>
    /// Entries are added on a pointer's first event and never removed, so hover survives a release.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> _pointers = [];
    private readonly BaseEventData _selectionData = new();
    /// <summary>
    /// Reused for every turn and kept out of _pointers, so scrolling leaves hover and press state
    /// alone.
    /// </summary>
    private readonly PointerEventData _wheel = new(-1);
    private readonly Func<Vector2, GameObject?> _raycast;
    private readonly Func<Vector2, Vector2> _toCanvas;
    private readonly Action<EngineObject, Exception> _reportFailure;

    internal EventSystem(Func<Vector2, GameObject?> raycast, Func<Vector2, Vector2> toCanvas,
        Action<EngineObject, Exception> reportFailure)
    {
        _raycast = raycast;
        _toCanvas = toCanvas;
        _reportFailure = reportFailure;
    }

    /// <summary>
    /// Measured in screen pixels, as it is compared with Position rather than CanvasPosition.
    /// </summary>
    public float DragThreshold { get; set; } = 10f;

    public GameObject? CurrentSelected { get; private set; }

    internal void Process(IReadOnlyList<PointerInput> events)
    {
        foreach (var input in events)
        {
            if (!_pointers.TryGetValue(input.PointerId, out var data))
                _pointers[input.PointerId] = data = new PointerEventData(input.PointerId);
            // Must precede the Position update, since it subtracts the previous position.
            data.Delta = input.ScreenPosition - data.Position;
            data.Position = input.ScreenPosition;
            data.CanvasPosition = _toCanvas(input.ScreenPosition);
            // Cast again for each input, so a change to the UI by an earlier event's handler
            // affects the next one's target.
            data.PointerCurrentRaycast = _raycast(input.ScreenPosition);
            UpdateHover(data);
            switch (input.Phase)
            {
                case PointerPhase.Down: Press(data); break;
                case PointerPhase.Move: Move(data); break;
                case PointerPhase.Up: Release(data); break;
            }
        }
        // A non-null reference that tests false is a destroyed object; it is dropped without
        // OnDeselect. This runs even when the batch is empty.
        if (CurrentSelected is { } selected && !selected)
            CurrentSelected = null;
        if (CurrentSelected is not null)
            Send<IUpdateSelectedHandler>(CurrentSelected, h => h.OnUpdateSelected(_selectionData));
    }

    internal void Scroll(IReadOnlyList<ScrollInput> turns)
    {
        foreach (var turn in turns)
        {
            _wheel.Position = turn.ScreenPosition;
            _wheel.CanvasPosition = _toCanvas(turn.ScreenPosition);
            _wheel.PointerCurrentRaycast = _raycast(turn.ScreenPosition);
            _wheel.ScrollDelta = new Vector2(0, turn.Notches);
            if (HandlerOf<IScrollHandler>(_wheel.PointerCurrentRaycast) is { } target)
                Send<IScrollHandler>(target, h => h.OnScroll(_wheel));
        }
    }

    private void Press(PointerEventData data)
    {
        var hit = data.PointerCurrentRaycast;
        data.PressPosition = data.Position;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.EligibleForClick = true;
        var down = HandlerOf<IPointerDownHandler>(hit);
        // A down handler takes precedence over a click handler. Release compares this object with
        // the click handler found then, so a child handling only down under a parent handling
        // click yields no click.
        data.PointerPress = down ?? HandlerOf<IPointerClickHandler>(hit);
        // Looked up separately from the press, so pressing a button inside a list can still drag
        // the list.
        data.PointerDrag = HandlerOf<IDragHandler>(hit);
        if (down is not null) Send<IPointerDownHandler>(down, h => h.OnPointerDown(data));
        // A press where nothing handles selection passes null and so clears the current selection.
        Select(HandlerOf<ISelectHandler>(hit));
    }

    private void Move(PointerEventData data)
    {
        if (data.PointerPress is null && data.PointerDrag is null) return;
        if (data.PointerDrag is { } drag && drag)
        {
            // Distance is taken from the press point, not summed: from (100,100) to (106,108) is
            // exactly 10 and starts a drag at the default threshold. Moving back does not restore
            // the click.
            if (!data.Dragging && Vector2.Distance(data.Position, data.PressPosition) >= DragThreshold)
            {
                data.Dragging = true;
                data.EligibleForClick = false;
                Send<IBeginDragHandler>(drag, h => h.OnBeginDrag(data));
            }
            if (data.Dragging) Send<IDragHandler>(drag, h => h.OnDrag(data));
        }
    }

    private void Release(PointerEventData data)
    {
        var press = data.PointerPress;
        if (press is not null && press) Send<IPointerUpHandler>(press, h => h.OnPointerUp(data));
        var clickUnderPointer = HandlerOf<IPointerClickHandler>(data.PointerCurrentRaycast);
        // Tests press again because the up handler may have destroyed it.
        if (data.EligibleForClick && press is not null && press && clickUnderPointer == press)
            Send<IPointerClickHandler>(press, h => h.OnPointerClick(data));
        // The drop is sent even if the dragged object is gone; end-drag follows it and needs that
        // object alive.
        if (data.Dragging && data.PointerDrag is { } drag)
        {
            if (HandlerOf<IDropHandler>(data.PointerCurrentRaycast) is { } drop)
                Send<IDropHandler>(drop, h => h.OnDrop(data));
            if (drag) Send<IEndDragHandler>(drag, h => h.OnEndDrag(data));
        }
        // Cleared last, so the handlers above can still read the drag and press state.
        data.Dragging = false;
        data.PointerPress = null;
        data.PointerDrag = null;
        data.EligibleForClick = false;
    }

    /// <summary>Enter and exit go to every object of the hovered chain that changed, as the pointer crosses them.</summary>
    private void UpdateHover(PointerEventData data)
    {
        var now = data.PointerCurrentRaycast;
        var before = data.PointerEnter;
        if (now == before) return;
        // Moving from panel/A to panel/B gives panel as the common ancestor: A gets exit, B gets
        // enter, panel gets neither. With no common ancestor both walks run to the root.
        var common = CommonAncestor(before, now);
        for (var t = before?.Transform; t is not null && t != common; t = t.Parent)
            if (t.GameObject) Send<IPointerExitHandler>(t.GameObject, h => h.OnPointerExit(data));
        data.PointerEnter = now;
        for (var t = now?.Transform; t is not null && t != common; t = t.Parent)
            Send<IPointerEnterHandler>(t.GameObject, h => h.OnPointerEnter(data));
    }

    private void Select(GameObject? target)
    {
        if (target == CurrentSelected) return;
        // Sent before CurrentSelected changes, so the old object's handler still sees itself as
        // selected.
        if (CurrentSelected is { } old && old) Send<IDeselectHandler>(old, h => h.OnDeselect(_selectionData));
        CurrentSelected = target;
        _selectionData.SelectedObject = target;
        if (target is not null) Send<ISelectHandler>(target, h => h.OnSelect(_selectionData));
    }

    private static Transform? CommonAncestor(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (var t = a.Transform; t is not null; t = t.Parent)
            if (b.Transform.IsChildOf(t)) return t;
        return null;
    }

    /// <summary>The nearest object from <paramref name="start"/> upwards with an enabled handler of kind T.</summary>
    public static GameObject? HandlerOf<T>(GameObject? start) where T : class, IEventHandler
    {
        // Starts at the object itself; a disabled handler is passed over and the search goes on
        // upwards.
        for (var t = start?.Transform; t is not null; t = t.Parent)
            foreach (var c in t.GameObject.Components)
                if (c is T && c.Enabled && !c.IsDestroyed) return t.GameObject;
        return null;
    }

    /// <summary>Calls every enabled handler of kind T on the object; a handler that throws is reported and the rest still run.</summary>
    private void Send<T>(GameObject target, Action<T> call) where T : class, IEventHandler
    {
        // Iterates over a copy so handlers may add or remove components; the check below skips
        // those disabled or destroyed by an earlier handler.
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T handler || !c.Enabled || c.IsDestroyed) continue;
            try
            {
                call(handler);
            }
            catch (Exception ex)
            {
                _reportFailure(c, ex);
            }
        }
    }
}
