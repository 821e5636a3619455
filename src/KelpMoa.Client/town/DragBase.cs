using KelpMoa.Engine;
using KelpMoa.Engine.UI;

namespace KelpMoa.Client.Town;

/// <summary>Hands the drag events of its object to whichever callbacks are set.</summary>
public class DragBase : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Action<PointerEventData>? beginAction;
    public Action<PointerEventData>? dragingAction;
    public Action<PointerEventData>? endAction;

    public void OnBeginDrag(PointerEventData e) => beginAction?.Invoke(e);

    public void OnDrag(PointerEventData e) => dragingAction?.Invoke(e);

    public void OnEndDrag(PointerEventData e) => endAction?.Invoke(e);
}
