using Ripsaw.Engine;

/// <summary>
/// How the country past a town's border looks: the crops of its fields, its hedgerows and copses, and the
/// farmhouses along the roads out of town.
/// </summary>
public sealed record CountrysideLook(Color[] Fields, Color Hedge, Color[] Leaves, Color[] Roofs, Color[] Walls, Color Verge)
{
    public static readonly CountrysideLook Summer = new(
        [
            Color.FromHex("#E4C95A"), Color.FromHex("#7CC451"), Color.FromHex("#A8D365"), Color.FromHex("#5FA843"),
            Color.FromHex("#D8B74A"), Color.FromHex("#8DBE4E"),
        ],
        Color.FromHex("#2F7A3C"),
        [Color.FromHex("#2F8445"), Color.FromHex("#3E9B4F"), Color.FromHex("#55B548")],
        [Color.FromHex("#D9503F"), Color.FromHex("#B8433A"), Color.FromHex("#5E7FB8")],
        [Color.FromHex("#F8F5EE"), Color.FromHex("#F6E6C4")],
        Color.FromHex("#CFC8B6"));

    public static readonly CountrysideLook Autumn = new(
        [
            Color.FromHex("#9A6B45"), Color.FromHex("#D9B35A"), Color.FromHex("#B7A35A"), Color.FromHex("#8A5C3C"),
            Color.FromHex("#C9984B"), Color.FromHex("#A7B25A"),
        ],
        Color.FromHex("#7C6A2E"),
        [Color.FromHex("#D9822B"), Color.FromHex("#C4542D"), Color.FromHex("#E3A93A")],
        [Color.FromHex("#8E3B2F"), Color.FromHex("#B8433A"), Color.FromHex("#6B4A3A")],
        [Color.FromHex("#EADCC8"), Color.FromHex("#F2E2C0")],
        Color.FromHex("#CDBFA8"));
}
