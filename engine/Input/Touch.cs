using System.Numerics;

namespace Ripsaw.Engine.Input;

/// <summary>One finger on the screen, in pixels from the bottom left.</summary>
public readonly record struct Touch(int Id, Vector2 Position, TouchPhase Phase);
