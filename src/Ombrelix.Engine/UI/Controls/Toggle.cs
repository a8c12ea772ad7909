/*
 * Keeps an on/off state, shows it through a graphic and reports changes by event. Clicks, submits
 * and both setters end in Set, which stores the state before telling the group to turn the others
 * off. SetIsOnWithoutNotify takes the same path without events.
 */
namespace Ombrelix.Engine.UI;

/// <summary>An on/off control; in a <see cref="ToggleGroup"/> at most one is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>Shown while on (a check mark or a knob).</summary>
    public Graphic? graphic { get; set; }

    public UiEvent<bool> onValueChanged { get; } = new();

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value)) return;
            _group?.Unregister(this);
            _group = value;
            if (_group is null) return;
            _group.Register(this);
            // A toggle that joins while on wins: the others go off, with their events.
            if (_isOn) _group.NotifyToggleOn(this);
        }
    }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { ShowGraphic(); return; }
        // Clicking the only toggle that is on changes nothing and raises no event here; the silent
        // path skips this check.
        if (!value && _group is { allowSwitchOff: false } g && g.IsOnlyOn(this) && notify) return;
        _isOn = value;
        ShowGraphic();
        // With notify, the others go off and raise their events before this toggle reports true.
        if (value) _group?.NotifyToggleOn(this, notify);
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (graphic is not null) graphic.enabled = _isOn;
    }

    public void OnPointerClick(PointerEventData e) => Flip();

    public void OnSubmit() => Flip();

    private void Flip()
    {
        if (IsInteractable()) isOn = !_isOn;
    }

    protected internal override void Start() => ShowGraphic();

    protected internal override void OnDestroy() => _group?.Unregister(this);
}
