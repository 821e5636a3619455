/*
 * Turns pointer positions into a value within a range and shows it by moving the anchors of the
 * fill and handle. A press or drag passes through SetFromPointer and NormalizedValue to Value, and
 * changes to the value end in Set, which stores it, updates the visuals and then notifies.
 */
using System.Numerics;

namespace KelpMoa.Engine.UI;

/// <summary>A left-to-right slider; the pointer sets the value where it presses or drags.</summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float _value;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public bool WholeNumbers { get; set; }

    /// <summary>Stretched from the left edge to the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Anchored at the value.</summary>
    public RectTransform? HandleRect { get; set; }

    public UIEvent<float> OnValueChanged { get; private set; } = new();

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public float NormalizedValue
    {
        get => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;
        set => Value = MinValue + (MaxValue - MinValue) * value;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        SetFromPointer(e.Position);
    }

    public void OnDrag(PointerEventData e) => SetFromPointer(e.Position);

    protected override void Awake()
    {
        base.Awake();
        // Needed because Set returns early on an unchanged value, so a slider left at 0 would not
        // get its anchors placed.
        ShowValue();
    }

    private void SetFromPointer(Vector2 screen)
    {
        if (!IsInteractable() || RectTransform is not { } rect) return;
        var local = rect.InverseTransformPoint(new Vector3(screen, 0));
        var r = rect.Rect;
        // With XMin -100 and width 200, local x 50 gives 0.75; a zero width gives 0 instead of
        // dividing by it.
        NormalizedValue = r.Width > 0 ? Math.Clamp((local.X - r.XMin) / r.Width, 0f, 1f) : 0f;
    }

    private void Set(float value, bool notify)
    {
        var clamped = Math.Clamp(value, MinValue, MaxValue);
        if (WholeNumbers) clamped = MathF.Round(clamped);
        // Compared after clamping and rounding, so a drag within one whole step raises no event.
        if (clamped == _value) return;
        _value = clamped;
        ShowValue();
        if (notify) OnValueChanged.Invoke(_value);
    }

    private void ShowValue()
    {
        var n = NormalizedValue;
        if (FillRect is not null)
        {
            FillRect.AnchorMin = Vector2.Zero;
            FillRect.AnchorMax = new Vector2(n, 1f);
        }
        if (HandleRect is not null)
        {
            HandleRect.AnchorMin = new Vector2(n, 0f);
            HandleRect.AnchorMax = new Vector2(n, 1f);
        }
    }

    /// <summary>
    /// A new event keeps the source's listeners from hearing the clone's changes.
    /// </summary>
    protected internal override void OnCloned() => OnValueChanged = new UIEvent<float>();
}
