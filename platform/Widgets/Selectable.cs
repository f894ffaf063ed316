namespace Platform;

/// <summary>
/// Base of pointer-driven controls (button, toggle, slider). Tracks hover and press and tints its target
/// graphic (the first graphic on its node unless set). Input is ignored while not <see cref="IsInteractable"/>.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerLeaveHandler
{
    private bool _interactable = true;
    private Color _appliedTint = Color.White;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyTint();
        }
    }

    public Graphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsHovered { get; private set; }
    public bool IsPressed { get; private set; }

    /// <summary>Own flag, active and enabled, and every enclosing canvas group interactable.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Node);

    protected override void OnCreated()
    {
        TargetGraphic ??= Node.GetBehaviour<Graphic>();
    }

    protected override void OnEnabled() => ApplyTint();

    protected override void OnDisabled()
    {
        IsHovered = IsPressed = false;
        ApplyTint();
    }

    // Canvas groups may change interactability at any time; keep the tint in step.
    protected override void OnAfterFrame() => ApplyTint();

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (!IsInteractable()) return;
        IsPressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
        IsPressed = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEvent e)
    {
        IsHovered = true;
        ApplyTint();
    }

    public virtual void OnPointerLeave(PointerEvent e)
    {
        IsHovered = false;
        ApplyTint();
    }

    protected void ApplyTint()
    {
        if (TargetGraphic == null) return;
        var tint = !IsInteractable() && IsCreated ? DisabledColor
            : IsPressed ? PressedColor
            : IsHovered ? HighlightedColor
            : NormalColor;
        if (tint == _appliedTint && TargetGraphic.Tint == tint) return;
        _appliedTint = tint;
        TargetGraphic.Tint = tint;
    }
}
