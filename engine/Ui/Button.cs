namespace Ripsaw.Engine.Ui;

/// <summary>
/// Clicks when the pointer is released over it after a press that began over it. Tints its target graphic
/// (the image on its object unless set) while hovered, pressed or not interactable.
/// </summary>
public sealed class Button : Component
{
    public UiEvent OnClick { get; private set; } = new();
    public bool Interactable { get; set; } = true;
    public Graphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The pressed look also shrinks the button a little, which reads well on a touch screen.</summary>
    public float PressedScale { get; set; } = 0.96f;

    public bool IsPressed { get; internal set; }
    public bool IsHovered { get; internal set; }

    /// <summary>Holds the keyboard or gamepad focus (set by the game's focus navigation); looks like a hover.</summary>
    public bool IsFocused { get; set; }

    public Graphic? Target => TargetGraphic.IsAlive() ? TargetGraphic : SceneObject.GetComponent<Image>();

    /// <summary>Clicks it from code, as a release over it would (when interactable).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        OnClick.Invoke();
        UiSystem.Of(Runtime).RaiseClicked(this);
    }

    protected internal override void OnCopied(Component source) => OnClick = new UiEvent();

    internal Color CurrentTint => !Interactable ? DisabledColor : IsPressed ? PressedColor : IsHovered || IsFocused ? HighlightedColor : NormalColor;
}
