using System.Numerics;

namespace Ripsaw.Engine.Ui;

/// <summary>One laid-out interface element: where it is on its canvas and how opaque and interactive it is.</summary>
public readonly record struct UiNode(
    Canvas Canvas,
    RectTransform Rect,
    Matrix3x2 Matrix,
    Graphic? Graphic,
    Outline? Outline,
    float Alpha,
    bool Interactable,
    bool BlocksRaycasts);
