/*
 * Holds the colours that the scenery builders pass to the kit or to mesh builders, where they are
 * written into vertices. The kit caches meshes by shape and colour, so a colour reused here also
 * reuses its mesh. Builders pick from the arrays by index, which makes both order and length
 * matter.
 */
using Ripsaw.Engine;

/// <summary>The toy-town colours of the scenery: warm roofs, white and pastel walls, rich greens.</summary>
public static class SceneryPalette
{
    /// <summary>
    /// Houses wrap their variant by this length. With six entries variant 6 falls back to the
    /// first, so a seventh entry would recolour the third large house.
    /// </summary>
    public static readonly Color[] Walls =
    [
        Color.FromHex("#F8F5EE"), Color.FromHex("#F6E6C4"), Color.FromHex("#BFE3F2"), Color.FromHex("#F7CFC8"),
        Color.FromHex("#D5EEC8"), Color.FromHex("#FBE7A6"),
    ];

    public static readonly Color[] Roofs =
    [
        Color.FromHex("#D9503F"), Color.FromHex("#E8793A"), Color.FromHex("#B8433A"), Color.FromHex("#C9673E"),
        Color.FromHex("#5E7FB8"),
    ];

    /// <summary>
    /// Round trees and bushes wrap around this list, but the second pine reads index 1 directly, so
    /// at least two entries must remain.
    /// </summary>
    public static readonly Color[] Leaves =
    [
        Color.FromHex("#3E9B4F"), Color.FromHex("#55B548"), Color.FromHex("#2F8445"), Color.FromHex("#7BC24F"),
    ];

    /// <summary>
    /// Each entry yields one car variant, so inserting a colour in the middle shifts the stable
    /// names of the cars after it.
    /// </summary>
    public static readonly Color[] Cars =
    [
        Color.FromHex("#E84A4A"), Color.FromHex("#F5C33B"), Color.FromHex("#3D8BE0"), Color.FromHex("#3BBF8C"),
        Color.FromHex("#F2F2F2"),
    ];

    public static readonly Color Trunk = Color.FromHex("#8B5A2B");
    public static readonly Color Pine = Color.FromHex("#2E7D4F");
    public static readonly Color PineLight = Color.FromHex("#3F9A5E");
    public static readonly Color BenchWood = Color.FromHex("#B7793F");
    public static readonly Color Metal = Color.FromHex("#59606C");
    public static readonly Color BinGreen = Color.FromHex("#4E9A5C");
    public static readonly Color Hydrant = Color.FromHex("#E2402F");
    public static readonly Color LampGlow = Color.FromHex("#FFF0A0");
    public static readonly Color Fence = Color.FromHex("#F4F0E6");
    public static readonly Color Window = Color.FromHex("#BFE6FF");
    public static readonly Color Door = Color.FromHex("#7A5238");
    public static readonly Color Chimney = Color.FromHex("#9C5B4A");
    public static readonly Color Tyre = Color.FromHex("#2B2C31");
    public static readonly Color FlatRoof = Color.FromHex("#8E96A3");
    public static readonly Color Grass = Color.FromHex("#5FB440");
    public static readonly Color GrassLight = Color.FromHex("#86CC4E");
    public static readonly Color Road = Color.FromHex("#5B6270");
    public static readonly Color Pavement = Color.FromHex("#DAD5C8");
}
