/// <summary>Keeps the settings in memory, for runtimes that have no settings store of their own yet.</summary>
internal sealed class MemorySettingsBackend : ISettingsBackend
{
    private readonly Dictionary<string, int> _values = new();

    public int SaveCount { get; private set; }

    public int GetInt(string key, int defaultValue) => _values.GetValueOrDefault(key, defaultValue);

    public void SetInt(string key, int value) => _values[key] = value;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void Save() => SaveCount++;
}
