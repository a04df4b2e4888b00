using Ripsaw.Engine;

/// <summary>An integer kept in the settings store under one key; every call reads or writes the store.</summary>
public sealed class SaveValue
{
    private readonly string _key;

    public SaveValue(string key) => _key = key;

    public int Get() => Runtime.Current.Settings.GetInt(_key, 0);

    public void Set(int count) => Runtime.Current.Settings.SetInt(_key, count);

    public void Add(int count) => Set(Get() + count);
}
