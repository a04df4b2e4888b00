/*
 * Holds the fixed colours that SampleScene gives to the ground, houses, trees, grass and disks.
 * Single colours are used by name, while the arrays are indexed, so their lengths and order affect
 * the scene.
 */
using Ripsaw.Engine;

namespace Ripsaw.Render.Tests.Sample;

/// <summary>The toy-town colours of the sample scene.</summary>
public static class SamplePalette
{
    public static readonly Color Lawn = Color.FromHex("#78C257");
    public static readonly Color GrassA = Color.FromHex("#4E9A34");
    public static readonly Color GrassB = Color.FromHex("#8ACF55");
    public static readonly Color Road = Color.FromHex("#5B6170");
    public static readonly Color Pavement = Color.FromHex("#D9D4C7");
    /// <summary>
    /// Houses pick from this by a seeded random index, so adding or removing a colour changes which
    /// walls a given seed produces.
    /// </summary>
    public static readonly Color[] Walls =
    {
        Color.FromHex("#F4E3C1"), Color.FromHex("#F2B880"), Color.FromHex("#A8D8EA"), Color.FromHex("#F7F7F2"),
        Color.FromHex("#E9A6A6"),
    };
    public static readonly Color[] Roofs = { Color.FromHex("#D9534F"), Color.FromHex("#5B7DB1"), Color.FromHex("#8E5B3E") };
    public static readonly Color Trunk = Color.FromHex("#8B5A2B");
    public static readonly Color Leaves = Color.FromHex("#3E9B4F");
    /// <summary>
    /// Disk i takes entry i with no wrapping, so there must be at least SampleScene.DiskCount
    /// entries.
    /// </summary>
    public static readonly Color[] Disks =
    {
        Color.FromHex("#FF4D4D"), Color.FromHex("#FFB020"), Color.FromHex("#3DDC97"), Color.FromHex("#4D9DFF"),
        Color.FromHex("#B36BFF"), Color.FromHex("#FF6FB5"), Color.FromHex("#20D0E0"), Color.FromHex("#F5E050"),
        Color.FromHex("#FF8A3D"), Color.FromHex("#9BE15D"),
    };
}
