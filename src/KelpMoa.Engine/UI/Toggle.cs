/*
 * Implements an on/off switch and the group that makes several act as radio buttons. Clicks and
 * code both end in Set, which stores the state, updates the check mark, asks the group to switch
 * the others off and then raises the event. Toggles enter the group's list through the Group
 * setter or Awake and leave it on regrouping or destruction.
 */
namespace KelpMoa.Engine.UI;

/// <summary>An on/off switch; its <see cref="Graphic"/> (a check mark) shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public UIEvent<bool> OnValueChanged { get; private set; } = new();

    public Graphic? Graphic { get; set; }

    /// <summary>Toggles in one group behave as radio buttons.</summary>
    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Remove(this);
            _group = value;
            _group?.Add(this);
            if (_isOn) _group?.NotifyOn(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        // With AllowSwitchOff false, clicking the toggle that is on does nothing, but code can
        // still set IsOn to false.
        if (_isOn && _group is { AllowSwitchOff: false }) return;
        IsOn = !_isOn;
    }

    protected override void Awake()
    {
        base.Awake();
        _group?.Add(this);
        ShowState();
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        ShowState();
        // The others switch off through IsOn, so their events fire before this one's, and fire
        // even when notify is false.
        if (value) _group?.NotifyOn(this);
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowState()
    {
        if (Graphic is not null) Graphic.Enabled = _isOn;
    }

    protected internal override void OnCloned() => OnValueChanged = new UIEvent<bool>();

    protected override void OnDestroy() => _group?.Remove(this);
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Component
{
    private List<Toggle> _toggles = [];

    public bool AllowSwitchOff { get; set; }

    internal void Add(Toggle toggle)
    {
        if (!_toggles.Contains(toggle)) _toggles.Add(toggle);
    }

    protected internal override void OnCloned() => _toggles = [];

    internal void Remove(Toggle toggle) => _toggles.Remove(toggle);

    internal void NotifyOn(Toggle on)
    {
        // Iterates a copy, since a listener run by IsOn may add or remove toggles.
        foreach (var toggle in _toggles.ToArray())
            if (toggle != on) toggle.IsOn = false;
    }
}
