namespace Ripsaw.Engine.Rendering;

/// <summary>
/// Maps shader property names to small integer ids, per runtime. The names the game's shaders use are entered
/// first in a fixed order, so their ids are the same in every runtime (game code may cache them in statics).
/// </summary>
public sealed class ShaderPropertyTable
{
    private static readonly string[] WellKnown =
    {
        ShaderProperty.ColorName, ShaderProperty.HeatName, ShaderProperty.EmmisiveColorName,
        ShaderProperty.ShadowIntensityName, ShaderProperty.MainTexName,
    };

    private readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal);
    private readonly List<string> _names = new();

    public ShaderPropertyTable()
    {
        foreach (var name in WellKnown) ToId(name);
    }

    public int Count => _names.Count;

    public int ToId(string name)
    {
        if (_ids.TryGetValue(name, out var id)) return id;
        id = _names.Count;
        _names.Add(name);
        _ids[name] = id;
        return id;
    }

    public string NameOf(int id) => (uint)id < (uint)_names.Count ? _names[id] : throw new ArgumentOutOfRangeException(nameof(id));
}
