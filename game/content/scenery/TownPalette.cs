/*
 * Holds the ground and wall colours as two ready-made immutable sets, which TownLook pairs with a
 * sky and sunlight; GameContent starts from Summer, and SandboxScene reads its colours there.
 */
using Ripsaw.Engine;

/// <summary>The colours of a town: each town has its own.</summary>
public sealed record TownPalette(Color Lawn, Color Road, Color Pavement, Color Wall, Color Concrete)
{
    public static readonly TownPalette Summer = new(
        Color.FromHex("#6BBE4C"), Color.FromHex("#5B6270"), Color.FromHex("#D9D4C7"), Color.FromHex("#E9E2D0"),
        Color.FromHex("#A7ADB5"));

    public static readonly TownPalette Autumn = new(
        Color.FromHex("#A9C25A"), Color.FromHex("#5E5A63"), Color.FromHex("#E2D6C0"), Color.FromHex("#EADCC8"),
        Color.FromHex("#A9A49C"));
}
