using Misc;
using Ripsaw.Engine.Rendering;

/// <summary>Names the keys of the saved values and hands out one value object per key.</summary>
public sealed class SaveManager : Singleton<SaveManager>
{
    public const string SoundKey = "Sound";
    public const string VibroKey = "Vibro";
    public const string GameSceneKey = "Scene";
    public const string LoadKey = "Load";
    public const string InGameScoreKey = "InGameScore";
    public const string MasterVolumeKey = "MasterVolume";
    public const int MaxMasterVolume = 100;
    public const string DifficultyKey = "Difficulty";

    private BoolSaveValue? _vibro;
    private BoolSaveValue? _sound;
    private SaveValue? _inGameScore;
    private SaveValue? _gameScene;
    private SaveValue? _load;
    private SaveValue? _masterVolume;
    private SaveValue? _difficulty;
    private BoolSaveValue? _fullscreen;
    private SaveValue? _frameCap;
    private SaveValue? _renderScale;
    private SaveValue? _textSize;

    /// <summary>Whether the player's disk taps the haptics when it gains points.</summary>
    public BoolSaveValue Vibro => _vibro ??= new BoolSaveValue(VibroKey, true);

    public BoolSaveValue Sound => _sound ??= new BoolSaveValue(SoundKey, true);

    public SaveValue InGameScore => _inGameScore ??= new SaveValue(InGameScoreKey);

    /// <summary>Which town of <see cref="TownCatalogue"/> the start-up scene loaded last (0 or 1 with the two towns).</summary>
    public SaveValue GameScene => _gameScene ??= new SaveValue(GameSceneKey);

    /// <summary>Where the loading bar stood (0 to 100) when the last scene was torn down.</summary>
    public SaveValue Load => _load ??= new SaveValue(LoadKey);

    /// <summary>Loudness of every sound, 0 to <see cref="MaxMasterVolume"/> percent; full when nothing is stored.</summary>
    public SaveValue MasterVolume => _masterVolume ??= new SaveValue(MasterVolumeKey, MaxMasterVolume);

    /// <summary>The bots' level as a <see cref="DifficultyLevel"/> number; Normal when nothing is stored.</summary>
    public SaveValue Difficulty => _difficulty ??= new SaveValue(DifficultyKey, (int)DifficultyLevel.Normal);

    /// <summary>Whether the window fills the screen (the window host applies a change at once).</summary>
    public BoolSaveValue Fullscreen => _fullscreen ??= new BoolSaveValue(DisplaySettings.FullscreenKey, false);

    /// <summary>Frames per second the window may draw, 0 for unlimited; one of <see cref="DisplaySettings.FrameCaps"/>.</summary>
    public SaveValue FrameCap => _frameCap ??= new SaveValue(DisplaySettings.FrameCapKey, DisplaySettings.DefaultFrameCap);

    /// <summary>The 3D scene's resolution in percent of the window's; one of <see cref="DisplaySettings.RenderScales"/>.</summary>
    public SaveValue RenderScale => _renderScale ??= new SaveValue(DisplaySettings.RenderScaleKey, 100);

    /// <summary>The text size in percent of the designed size; one of <see cref="DisplaySettings.TextSizes"/>.</summary>
    public SaveValue TextSize => _textSize ??= new SaveValue(DisplaySettings.TextSizeKey, 100);
}
