namespace Nest.UI;

/// <summary>A button: a click (pointer released over it, or submit while selected) runs its <see cref="onClick"/> list.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public EventList onClick = new();

    public Button() => pressedScale = 0.95f;

    /// <summary>Play the interface's click sound when pressed.</summary>
    public bool clickSound = true;

    /// <summary>
    /// Raised for every click of a button with <see cref="clickSound"/> set; the game plays its click sound here.
    /// It lives for the whole run (engine resets keep it), like the game's own start-up wiring.
    /// </summary>
    public static event Action<Button>? clicked;


    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        Press();
    }

    public void OnSubmit() => Press();

    /// <summary>Clicks the button as the player would.</summary>
    public void Press()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        if (clickSound) clicked?.Invoke(this);
        onClick.Invoke();
    }
}
