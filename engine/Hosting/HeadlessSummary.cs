/*
 * Carries a headless run's figures and prints them with a decimal dot under any system culture.
 */
using System.Globalization;

namespace Ripsaw.Engine.Hosting;

public readonly record struct HeadlessSummary(int Frames, double GameSeconds, double WallSeconds)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"frames: {Frames} game_seconds: {GameSeconds:F2} wall_seconds: {WallSeconds:F3}");
}
