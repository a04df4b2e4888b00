using Misc;

/// <summary>Names the keys of the saved values and hands out one value object per key.</summary>
public sealed class SaveManager : Singleton<SaveManager>
{
    public const string SoundKey = "Sound";
    public const string VibroKey = "Vibro";
    public const string GameSceneKey = "Scene";
    public const string LoadKey = "Load";
    public const string InGameScoreKey = "InGameScore";
    public const string VolumeKey = "Volume";

    /// <summary>The master volume, in percent, when the player has not set one.</summary>
    public const int DefaultVolume = 80;

    private BoolSaveValue? _vibro;
    private BoolSaveValue? _sound;
    private SaveValue? _inGameScore;
    private SaveValue? _gameScene;
    private SaveValue? _load;
    private SaveValue? _volume;

    /// <summary>Whether the player's disk taps the haptics when it gains points.</summary>
    public BoolSaveValue Vibro => _vibro ??= new BoolSaveValue(VibroKey, true);

    public BoolSaveValue Sound => _sound ??= new BoolSaveValue(SoundKey, true);

    public SaveValue InGameScore => _inGameScore ??= new SaveValue(InGameScoreKey);

    /// <summary>0 or 1: which of the two towns the start-up scene loads next.</summary>
    public SaveValue GameScene => _gameScene ??= new SaveValue(GameSceneKey);

    /// <summary>Where the loading bar stood (0 to 100) when the last scene was torn down.</summary>
    public SaveValue Load => _load ??= new SaveValue(LoadKey);

    /// <summary>The master volume in percent (0 to 100), set in the settings window.</summary>
    public SaveValue Volume => _volume ??= new SaveValue(VolumeKey, DefaultVolume);
}
