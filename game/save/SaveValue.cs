using Ripsaw.Engine;

/// <summary>An integer kept in the settings store under one key; every call reads or writes the store.</summary>
public sealed class SaveValue
{
    private readonly string _key;
    private readonly int _defaultValue;

    public SaveValue(string key, int defaultValue = 0)
    {
        _key = key;
        _defaultValue = defaultValue;
    }

    /// <summary>The stored integer, or the default (0 unless given) when nothing is stored.</summary>
    public int Get() => Runtime.Current.Settings.GetInt(_key, _defaultValue);

    public void Set(int count) => Runtime.Current.Settings.SetInt(_key, count);

    public void Add(int count) => Set(Get() + count);
}
