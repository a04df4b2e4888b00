/// <summary>The engine's key-value store of integers, as the saved values use it.</summary>
internal interface ISettingsBackend
{
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
    bool HasKey(string key);
    void Save();
}
