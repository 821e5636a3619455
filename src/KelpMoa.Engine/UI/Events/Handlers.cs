/*
 * Components opt in to pointer, drag, scroll, drop and selection events by implementing the
 * matching interface, as Selectable and ScrollRect do; the memberless IEventHandler is their
 * common base type.
 */
namespace KelpMoa.Engine.UI;

public interface IEventHandler;

public interface IPointerDownHandler : IEventHandler { void OnPointerDown(PointerEventData e); }

public interface IPointerUpHandler : IEventHandler { void OnPointerUp(PointerEventData e); }

/// <summary>
/// Disabled widgets still catch the pointer, so Button checks IsInteractable itself before invoking
/// its listeners.
/// </summary>
public interface IPointerClickHandler : IEventHandler { void OnPointerClick(PointerEventData e); }

public interface IPointerEnterHandler : IEventHandler { void OnPointerEnter(PointerEventData e); }

public interface IPointerExitHandler : IEventHandler { void OnPointerExit(PointerEventData e); }

public interface IBeginDragHandler : IEventHandler { void OnBeginDrag(PointerEventData e); }

/// <summary>
/// Delta is in screen pixels; ScrollRect divides it by the content parent's scale, so 10 pixels at
/// scale 2 move content 5 units.
/// </summary>
public interface IDragHandler : IEventHandler { void OnDrag(PointerEventData e); }

public interface IEndDragHandler : IEventHandler { void OnEndDrag(PointerEventData e); }

/// <summary>
/// ScrollRect ignores the wheel while a drag is in progress.
/// </summary>
public interface IScrollHandler : IEventHandler { void OnScroll(PointerEventData e); }

public interface IDropHandler : IEventHandler { void OnDrop(PointerEventData e); }

public interface ISelectHandler : IEventHandler { void OnSelect(BaseEventData e); }

public interface IDeselectHandler : IEventHandler { void OnDeselect(BaseEventData e); }

public interface IUpdateSelectedHandler : IEventHandler { void OnUpdateSelected(BaseEventData e); }
