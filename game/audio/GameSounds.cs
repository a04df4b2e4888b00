using System.Numerics;
using Managers;
using Ripsaw.Engine;
using Ripsaw.Engine.Audio;
using Ripsaw.Engine.Demolition;
using Ripsaw.Engine.Ui;

/// <summary>
/// The game's sounds in one place: makes every clip of <see cref="SoundTable"/> once and plays each with its row's
/// loudness, clock and rank through the runtime's mixer. It follows the Sound switch and the master volume every
/// frame, keeps the listener on the player's disk, and turns what breaks, what is knocked over and what is clicked
/// into sounds: all the breaks of a frame make one sound per kind, louder the more broke.
/// </summary>
public sealed class GameSounds
{
    /// <summary>Ranks for the voice limit: the interface is never dropped for the world, the player's saw only for it.</summary>
    public const int WorldPriority = 1;
    public const int PlayerPriority = 2;
    public const int InterfacePriority = 3;

    /// <summary>Breaks of one kind in a quick run make one sound per this many seconds, louder the more broke.</summary>
    public const float BreakSpacing = 0.08f;

    /// <summary>How many other disks hum at once: the nearest ones the player can hear.</summary>
    public const int HummingBots = 2;

    /// <summary>A disk this quiet or quieter where it is does not hum.</summary>
    public const float HumAudibleGain = 0.04f;

    private readonly Runtime _runtime;
    private readonly AudioMixer _mixer;
    private readonly SoundDefinition[] _sounds;
    private readonly int[] _clipIds;
    private readonly Random _variation;
    private readonly Breakage _wood = new();
    private readonly Breakage _house = new();
    private readonly Breakage _props = new();
    private readonly Breakage _grass = new();
    private Vector3? _collapseAt;
    private readonly Disk?[] _humming = new Disk?[HummingBots];
    private readonly float[] _hummingDistances = new float[HummingBots];

    private GameSounds(Runtime runtime)
    {
        _runtime = runtime;
        _mixer = runtime.Audio;
        _sounds = SoundTable.Index(SoundTable.Rows);
        _clipIds = new int[_sounds.Length];
        // Its own random source: varying a sound must never change what the seeded game does next.
        _variation = new Random(runtime.Seed ^ 0x5A3D);
        Array.Fill(_clipIds, -1);
        runtime.Physics.Demolition.PieceActivated += OnPieceActivated;
        runtime.Physics.Demolition.CollapseStarted += OnCollapseStarted;
        UiSystem.Of(runtime).ButtonClicked += OnButtonClicked;
        GrowItemEvents.Of(runtime).Activated += OnGrowItemActivated;
        runtime.FrameServices.Add(GameFrameServices.Sounds, FollowTheGame, before: [GameFrameServices.Mixer]);
    }

    public AudioMixer Mixer => _mixer;

    /// <summary>A pitch near <paramref name="pitch"/>, so repeated sounds do not all ring the same.</summary>
    public float Varied(float pitch) => pitch * (0.92f + 0.16f * _variation.NextSingle());

    /// <summary>The runtime's sounds, set up on first use.</summary>
    public static GameSounds Of(Runtime runtime)
    {
        var sounds = runtime.Services.Get<GameSounds>();
        if (sounds is not null) return sounds;
        sounds = new GameSounds(runtime);
        runtime.Services.Set(sounds);
        return sounds;
    }

    /// <summary>Makes every clip now (at start-up), so that no sound is made while a match runs.</summary>
    public void MakeAll()
    {
        foreach (var sound in _sounds) ClipOf(sound.Id);
    }

    /// <summary>A sound that is not in the world: the interface, or the player's own disk.</summary>
    public VoiceHandle Play(SoundId id, float volume = 1f, float pitch = 1f, int? priority = null)
    {
        var sound = _sounds[(int)id];
        return _mixer.Play(ClipOf(id), sound.Volume * volume, pitch, 0f, sound.Clock, priority ?? sound.Priority);
    }

    /// <summary>A sound at a place in the world: quieter far from the player's disk, panned by its side of the screen.</summary>
    public VoiceHandle PlayAt(SoundId id, Vector3 position, float volume = 1f, float pitch = 1f, int? priority = null)
    {
        var sound = _sounds[(int)id];
        return _mixer.PlayAt(ClipOf(id), position, sound.Volume * volume, pitch, sound.Clock, priority ?? sound.Priority);
    }

    /// <summary>The loudness (0 to 1) a sound at <paramref name="position"/> would have, before its own volume.</summary>
    public float GainAt(Vector3 position) => _mixer.Listener.Place(position, null).Gain;

    /// <summary>Late in every frame, before the mixer advances: the settings, the listener, and the frame's breaks.</summary>
    internal void FollowTheGame()
    {
        FollowSettings();
        FollowPlayer();
        PickHummingBots();
        FlushBreakage();
    }

    private void FollowSettings()
    {
        var save = SaveManager.I;
        _mixer.Muted = !save.Sound.Get();
        _mixer.MasterVolume = (float)save.MasterVolume.Get() / SaveManager.MaxMasterVolume;
    }

    private void FollowPlayer()
    {
        var player = PlayerController.I;
        if (player is null) return;
        var disk = player.GetComponent<Disk>();
        if (disk is null) return;
        var listener = _mixer.Listener;
        listener.Position = disk.Transform.Position;
        // A bigger disk sees farther (the camera zooms out with it), so it hears farther too.
        listener.FullVolumeDistance = 6f + 2f * disk.Size;
        listener.SilentDistance = 30f + 6f * disk.Size;
    }

    private void FlushBreakage()
    {
        if (_collapseAt is { } at) PlayAt(SoundId.HouseCollapse, at);
        _collapseAt = null;
        // The crunch grows with what broke in the frame: louder and a little deeper.
        Flush(_house, SoundId.HouseCrunch, 0.45f, 0.12f, Deeper(_house.Count));
        Flush(_props, SoundId.HouseCrunch, 0.35f, 0.1f, 1.25f);
        Flush(_wood, SoundId.WoodCut, 0.6f, 0.1f, Varied(1f));
        Flush(_grass, SoundId.GrassCut, 0.6f, 0.15f, Varied(1f));
    }

    private void Flush(Breakage breakage, SoundId id, float first, float perMore, float pitch)
    {
        var now = _runtime.Time.GameNow;
        if (breakage.Count == 0 || now - breakage.PlayedAt < BreakSpacing) return;
        breakage.PlayedAt = now;
        PlayAt(id, breakage.Nearest, Grow(breakage.Count, first, perMore), pitch);
        breakage.Clear();
    }

    /// <summary>Whether <paramref name="disk"/>, not the player's, is one of the few that hum now.</summary>
    public bool MayHum(Disk disk)
    {
        foreach (var d in _humming)
        {
            if (ReferenceEquals(d, disk)) return true;
        }
        return false;
    }

    // Every disk humming would fill the voices with hums that drop and start again; the nearest few are enough.
    private void PickHummingBots()
    {
        Array.Clear(_humming);
        var disks = DiskManager.GetItems();
        for (var i = 0; i < disks.Count; i++)
        {
            var disk = disks[i];
            if (disk.IsPlayer || !disk.IsAlive) continue;
            var position = disk.Transform.Position;
            if (GainAt(position) < HumAudibleGain) continue;
            var distance = _mixer.Listener.Position is { } l ? Vector3.DistanceSquared(position, l) : 0f;
            for (var k = 0; k < _humming.Length; k++)
            {
                if (_humming[k] is not null && distance >= _hummingDistances[k]) continue;
                for (var m = _humming.Length - 1; m > k; m--)
                {
                    _humming[m] = _humming[m - 1];
                    _hummingDistances[m] = _hummingDistances[m - 1];
                }
                _humming[k] = disk;
                _hummingDistances[k] = distance;
                break;
            }
        }
    }

    private static float Grow(int count, float first, float perMore) => MathF.Min(1f, first + perMore * (count - 1));

    private static float Deeper(int count) => MathF.Max(0.7f, 1f - 0.03f * (count - 1));


    private void OnPieceActivated(DemolitionBody piece)
    {
        var position = piece.Transform.Position;
        if (piece.GetComponent<Wood>() is not null)
        {
            _wood.Add(position, _mixer.Listener.Position);
            return;
        }
        var item = piece.Transform.Parent;
        var layer = item is null ? piece.SceneObject.Layer : item.SceneObject.Layer;
        if (layer == GameLayers.Houses || layer == GameLayers.BigHouses) _house.Add(position, _mixer.Listener.Position);
        else if (layer == GameLayers.Trees) _wood.Add(position, _mixer.Listener.Position);
        else _props.Add(position, _mixer.Listener.Position);
    }

    private void OnCollapseStarted(DemolitionConnectivity house) => _collapseAt ??= house.Transform.Position;

    private void OnGrowItemActivated(GrowItem item, Disk disk)
    {
        if (item.ItemType == GrowItem.Type.Grass) _grass.Add(item.Transform.Position, _mixer.Listener.Position);
    }

    // Called after the button's own listeners: a switch already shows its new state, and a click that turned the
    // sound on, or the volume up, is heard at once.
    private void OnButtonClicked(Button button)
    {
        FollowSettings();
        var toggle = button.GetComponent<Ui.UIToggleButton>();
        Play(toggle is null ? SoundId.ButtonClick : toggle.IsOn ? SoundId.ToggleOn : SoundId.ToggleOff);
    }

    private int ClipOf(SoundId id)
    {
        var i = (int)id;
        if (_clipIds[i] < 0) _clipIds[i] = _mixer.Register(SoundSynth.Make(_sounds[i]));
        return _clipIds[i];
    }

    /// <summary>How much of one kind broke in a frame, and where the break nearest the listener was.</summary>
    private sealed class Breakage
    {
        private float _nearestDistance = float.PositiveInfinity;

        public float PlayedAt { get; set; } = float.NegativeInfinity;

        public int Count { get; private set; }
        public Vector3 Nearest { get; private set; }

        public void Add(Vector3 position, Vector3? listener)
        {
            Count++;
            var d = listener is { } l ? Vector3.DistanceSquared(position, l) : 0f;
            if (d >= _nearestDistance) return;
            _nearestDistance = d;
            Nearest = position;
        }

        public void Clear()
        {
            Count = 0;
            _nearestDistance = float.PositiveInfinity;
        }
    }
}
