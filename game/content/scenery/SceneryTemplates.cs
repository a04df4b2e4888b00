using Ripsaw.Engine;

/// <summary>
/// The scenery templates, built in code once per run: trees, bushes, street items, cars and houses of three sizes,
/// all built of pieces, and grass tufts. A name may have several variants (colours, sizes); place any of them.
/// </summary>
public sealed class SceneryTemplates
{
    public const string TreeRound = "Tree Round";
    public const string TreePine = "Tree Pine";
    public const string Bush = "Bush";
    public const string Bench = "Bench";
    public const string Bin = "Bin";
    public const string LampPost = "Lamp Post";
    public const string Hydrant = "Hydrant";
    public const string Fence = "Fence";
    public const string Car = "Car";
    public const string HouseSmall = "House Small";
    public const string HouseMedium = "House Medium";
    public const string HouseLarge = "House Large";
    public const string GrassTuft = "Grass Tuft";

    private readonly Dictionary<string, List<SceneObject>> _byName = new();
    private readonly List<string> _names = new();
    private readonly List<SceneObject> _all = new();

    private SceneryTemplates()
    {
    }

    /// <summary>Every template name, in the order they were built.</summary>
    public IReadOnlyList<string> Names => _names;

    /// <summary>Every template, every variant.</summary>
    public IReadOnlyList<SceneObject> All => _all;

    /// <summary>The pieces of all templates together (grass tufts have none).</summary>
    public int PieceCount { get; private set; }

    public static SceneryTemplates Create(Runtime runtime)
    {
        runtime.MakeCurrent();
        var templates = new SceneryTemplates();
        var kit = new SceneryKit(runtime);
        SceneryTrees.Add(kit, templates);
        SceneryStreet.Add(kit, templates);
        SceneryHouses.Add(kit, templates);
        SceneryGrass.Add(runtime, templates);
        templates.PieceCount = kit.PieceCount;
        return templates;
    }

    /// <summary>The first variant of <paramref name="name"/>.</summary>
    public SceneObject Get(string name) => Variants(name)[0];

    /// <summary>Variant <paramref name="index"/> of <paramref name="name"/>, wrapping around.</summary>
    public SceneObject Get(string name, int index)
    {
        var variants = Variants(name);
        return variants[((index % variants.Count) + variants.Count) % variants.Count];
    }

    /// <summary>
    /// The name data files use for variant <paramref name="variant"/> of <paramref name="name"/>, such as
    /// "House Small#2"; it stays the same as long as the templates are built in the same order.
    /// </summary>
    public static string StableName(string name, int variant) =>
        name + VariantSeparator + variant.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public const char VariantSeparator = '#';

    /// <summary>The template of a stable name; null for a name or variant that does not exist.</summary>
    public SceneObject? Find(string stableName)
    {
        var cut = stableName.LastIndexOf(VariantSeparator);
        if (cut <= 0 || !_byName.TryGetValue(stableName[..cut], out var variants)) return null;
        var number = stableName.AsSpan(cut + 1);
        if (number.Length == 0 || number.Length > 3) return null;
        foreach (var ch in number)
        {
            if (ch is < '0' or > '9') return null;
        }
        var index = int.Parse(number, System.Globalization.CultureInfo.InvariantCulture);
        return index < variants.Count ? variants[index] : null;
    }

    public IReadOnlyList<SceneObject> Variants(string name) =>
        _byName.TryGetValue(name, out var list) ? list : throw new KeyNotFoundException($"No scenery template '{name}'.");

    internal void Add(string name, SceneObject template)
    {
        if (!_byName.TryGetValue(name, out var list))
        {
            list = new List<SceneObject>();
            _byName[name] = list;
            _names.Add(name);
        }
        list.Add(template);
        _all.Add(template);
    }
}
