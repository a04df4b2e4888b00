using Ripsaw.Engine;

/// <summary>A switch kept in the settings store as 1 (on) or 0 (off); any other stored number reads as off.</summary>
public sealed class BoolSaveValue
{
    private readonly string _key;
    private readonly bool _defaultValue;

    public BoolSaveValue(string key, bool defaultValue)
    {
        _key = key;
        _defaultValue = defaultValue;
    }

    public bool Get() => Runtime.Current.Settings.GetInt(_key, _defaultValue ? 1 : 0) == 1;

    public void Set(bool flag) => Runtime.Current.Settings.SetInt(_key, flag ? 1 : 0);
}
