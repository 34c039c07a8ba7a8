/*
 * Switches on a click or submit while interactable, with each change of state passing through Set,
 * which asks the group, updates the graphic and raises the event.
 */
using Nest.Core;

namespace Nest.UI;

/// <summary>An on/off switch; its <see cref="graphic"/> shows when on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [SerializeField] bool _isOn;
    public Graphic? graphic;
    public ToggleGroup? group;
    public EventList<bool> onValueChanged = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // Without allowSwitchOff, the last toggle on in its group stays on: the request is
        // dropped, with no event.
        if (!value && group != null && !group.allowSwitchOff && group.IsOnlyOn(this)) return;
        _isOn = value;
        if (value && group != null) group.TurnOthersOff(this);
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    void ShowGraphic()
    {
        if (graphic != null) graphic.gameObject.SetActive(_isOn);
    }

    /// <summary>
    /// Brings the graphic into line with the serialized state, which never went through Set.
    /// </summary>
    protected override void Start() => ShowGraphic();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) isOn = !_isOn;
    }

    public void OnSubmit()
    {
        if (IsInteractable()) isOn = !_isOn;
    }
}
