namespace Korvane.Engine;

/// <summary>A push button: a click (or Submit while selected) calls <see cref="onClick"/> when interactable.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UIEvent onClick = new();

    /// <summary>Presses the button as a click would (nothing when it is not interactable).</summary>
    public void Press()
    {
        if (!IsInteractable())
        {
            return;
        }

        onClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.Button == PointerButton.Left)
        {
            Press();
        }
    }

    public virtual void OnSubmit(BaseEventData e)
    {
        if (!IsInteractable())
        {
            return;
        }

        FlashPressed();
        Press();
        e.Use();
    }
}
