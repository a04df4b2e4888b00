/*
 * Pairs one colour with its position along a gradient.
 */
namespace Ripsaw.Engine.Rendering;

public readonly record struct GradientColorKey(Color Color, float Time);
