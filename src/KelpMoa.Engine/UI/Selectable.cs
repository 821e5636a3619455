namespace KelpMoa.Engine.UI;

/// <summary>
/// Base of interactive widgets. A non-interactable widget stays visible (tinted) and still catches the
/// pointer, so taps on it go nowhere. Canvas groups above it can switch interaction off too.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler,
    IPointerExitHandler, ISelectHandler
{
    protected internal override bool NeedsRectTransform => true;

    private bool _interactable = true;
    private bool _pressed;

    public static readonly Color PressedTint = new(0.78f, 0.78f, 0.78f);
    public static readonly Color DisabledTint = new(0.6f, 0.6f, 0.6f);

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyTint();
        }
    }

    /// <summary>The graphic that shows the state; the object's own graphic unless set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public bool IsInteractable()
    {
        if (!_interactable) return false;
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { Interactable: false }) return false;
        return true;
    }

    protected override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        ApplyTint();
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        _pressed = IsInteractable();
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        _pressed = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData e) { }

    public virtual void OnPointerExit(PointerEventData e) { }

    public virtual void OnSelect(BaseEventData e) { }

    private void ApplyTint()
    {
        if (TargetGraphic is null) return;
        TargetGraphic.Tint = !IsInteractable() ? DisabledTint : _pressed ? PressedTint : Color.White;
    }
}

/// <summary>A tappable button.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; private set; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    protected internal override void OnCloned() => OnClick = new UIEvent();
}
