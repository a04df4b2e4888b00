using Ripsaw.Engine;

/// <summary>How a town looks: its ground colours, sky and sunlight, and the country around it.</summary>
public sealed record TownLook(
    string Name, TownPalette Palette, Color Sky, Color Sun, Color Marking, Color Kerb, CountrysideLook Countryside)
{
    public static readonly TownLook Summer = new("Summer Town", TownPalette.Summer, Color.FromHex("#8FD3F4"),
        new Color(1f, 0.96f, 0.88f), Color.FromHex("#F4F1E6"), Color.FromHex("#B9B4A8"), CountrysideLook.Summer);

    public static readonly TownLook Autumn = new("Autumn Town", TownPalette.Autumn, Color.FromHex("#F3C9A0"),
        new Color(1f, 0.86f, 0.7f), Color.FromHex("#F2D36B"), Color.FromHex("#BDAE98"), CountrysideLook.Autumn);
}
