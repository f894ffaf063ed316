namespace Platform;

/// <summary>Raises <see cref="OnClick"/> when pressed and released over it while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public event Action? OnClick;

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (!IsInteractable()) return;
        OnClick?.Invoke();
    }

    /// <summary>Removes every click listener.</summary>
    public void ClearClickListeners() => OnClick = null;
}
