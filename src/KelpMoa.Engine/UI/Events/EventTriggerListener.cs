namespace KelpMoa.Engine.UI;

/// <summary>
/// A per-object pointer listener: each callback receives the object. It handles no drags, so a listener on
/// an item inside a scroll list leaves scrolling to the list.
/// </summary>
public sealed class EventTriggerListener : Component, IPointerClickHandler, IPointerDownHandler, IPointerEnterHandler,
    IPointerExitHandler, IPointerUpHandler, ISelectHandler, IUpdateSelectedHandler
{
    public delegate void VoidDelegate(GameObject go);

    public VoidDelegate? onClick;
    public VoidDelegate? onDown;
    public VoidDelegate? onEnter;
    public VoidDelegate? onExit;
    public VoidDelegate? onUp;
    public VoidDelegate? onSelect;
    public VoidDelegate? onUpdateSelect;

    /// <summary>The object's listener, added if missing.</summary>
    public static EventTriggerListener Get(GameObject go) =>
        go.GetComponent<EventTriggerListener>() ?? go.AddComponent<EventTriggerListener>();

    public static EventTriggerListener Get(Component component) => Get(component.GameObject);

    public void OnPointerClick(PointerEventData e) => onClick?.Invoke(GameObject);

    public void OnPointerDown(PointerEventData e) => onDown?.Invoke(GameObject);

    public void OnPointerEnter(PointerEventData e) => onEnter?.Invoke(GameObject);

    public void OnPointerExit(PointerEventData e) => onExit?.Invoke(GameObject);

    public void OnPointerUp(PointerEventData e) => onUp?.Invoke(GameObject);

    public void OnSelect(BaseEventData e) => onSelect?.Invoke(GameObject);

    public void OnUpdateSelected(BaseEventData e) => onUpdateSelect?.Invoke(GameObject);

    protected internal override void OnCloned()
    {
        onClick = onDown = onEnter = onExit = onUp = onSelect = onUpdateSelect = null;
    }
}
