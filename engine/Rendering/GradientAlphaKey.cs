/*
 * Pairs one alpha value with its position along a gradient.
 */
namespace Ripsaw.Engine.Rendering;

public readonly record struct GradientAlphaKey(float Alpha, float Time);
