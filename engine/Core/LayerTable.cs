namespace Ripsaw.Engine;

/// <summary>Layer numbers 0-31 and their names.</summary>
public sealed class LayerTable
{
    public const int Count = 32;
    private readonly string[] _names = new string[Count];

    public LayerTable()
    {
        for (var i = 0; i < Count; i++) _names[i] = "";
        _names[0] = "Default";
    }

    public void Define(int layer, string name)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer));
        _names[layer] = name;
    }

    /// <summary>The layer's number, or -1 when no layer has that name.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (var i = 0; i < Count; i++)
        {
            if (_names[i] == name) return i;
        }
        return -1;
    }

    public string LayerToName(int layer) => (uint)layer < Count ? _names[layer] : "";

    /// <summary>A bit mask of the named layers; unknown names add nothing.</summary>
    public int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
