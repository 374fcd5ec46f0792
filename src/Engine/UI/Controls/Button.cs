namespace Pinwheel.UI;

/// <summary>Raises <see cref="OnClick"/> when tapped (pressed and released on it), while it and its canvas groups are interactable.</summary>
public sealed class Button : Behaviour, IPointerClickHandler
{
    [Stored] bool _interactable = true;
    [Stored] UiEvent _onClick = new();

    public UiEvent OnClick => _onClick;

    public bool Interactable { get => _interactable; set => _interactable = value; }

    /// <summary>Interactable itself and not switched off by a canvas group above it.</summary>
    public bool IsInteractable => _interactable && CanvasGroup.InteractableAt(Transform);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable) return;
        _onClick.Invoke();
    }
}
