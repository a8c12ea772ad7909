namespace Ombrelix.Engine.UI;

/// <summary>Calls <see cref="onClick"/> when clicked, or on Return/Space while focused, if interactable.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UiEvent onClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData e) => Press();

    public virtual void OnSubmit() => Press();

    private void Press()
    {
        if (IsInteractable()) onClick.Invoke();
    }
}
