namespace Ripsaw.Engine.Ui;

/// <summary>Something drawn in an interface rectangle: an image or a text.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the graphic catches the pointer (so a press on it never reaches the game).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour tint a button puts on its target graphic (white when none).</summary>
    public Color Tint { get; internal set; } = Color.White;

    private RectTransform? _rect;

    public RectTransform RectTransform =>
        _rect.IsAlive() ? _rect! : _rect = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
}
