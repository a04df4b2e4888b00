using System.Numerics;
using Player;
using Ripsaw.Engine;
using Ripsaw.Engine.Demolition;
using Ripsaw.Engine.Physics;
using Ripsaw.Testing;
using Ui;

namespace Ripsaw.Game.Tests.Contacts;

/// <summary>
/// A headless runtime with the game's layers and content: disks from the real disk template, a ground, hand-made
/// grow items, recorded effect spawns and a script of contacts fed on every physics step.
/// </summary>
public sealed class DiskWorld : IDisposable
{
    public DiskWorld(bool ground = true)
    {
        Test = new TestRuntime();
        GameLayers.Define(Runtime.Layers);
        GameLayers.ConfigureCollisions(Runtime.Physics.Layers);
        Content = GameContent.Of(Runtime);
        new SceneObject("Grass Manager").AddComponent<Managers.GrassManager>();
        if (ground) SandboxScene.Ground(80f, Color.White);
        Feed = new SceneObject("Contact Feed").AddComponent<PhysicsStepFeed>();
    }

    public TestRuntime Test { get; }
    public Runtime Runtime => Test.Runtime;
    public GameContent Content { get; }
    public PhysicsStepFeed Feed { get; }

    /// <summary>Every effect object shown by a disk whose templates were swapped by <see cref="RecordEffects"/>.</summary>
    public List<SpawnRecord> Spawns => _spawnLog.Records;

    private readonly SpawnLog _spawnLog = new();

    public float Now => Runtime.Time.GameNow;

    public void Step(int frames = 1) => Test.Step(frames);

    public void StepSeconds(float seconds) => Test.StepSeconds(seconds);

    public Disk SpawnDisk(Vector3 position, bool player = false, float size = 1f)
    {
        var disk = SandboxScene.SpawnDisk(Runtime, Content, position, player);
        disk.Size = size;
        return disk;
    }

    /// <summary>Gives the disk spark and wood-spark templates that record each time one is shown.</summary>
    public void RecordEffects(Disk disk)
    {
        disk.SparksParticles = Recorder("Sparks");
        disk.WoodSparksParticles = Recorder("Wood Sparks");
    }

    public List<SpawnRecord> SpawnsOf(string kind) => Spawns.Where(s => s.Kind == kind).ToList();

    public ResurrectionPoint ResurrectionPoint(Vector3 position)
    {
        var o = new SceneObject("Resurrection Point");
        o.Transform.Position = position;
        return o.AddComponent<ResurrectionPoint>();
    }

    /// <summary>A far test that measures from <paramref name="player"/>, with the given far distance.</summary>
    public DisableFarObjects FarTest(Transform player, float farDistance = 40f) =>
        new SceneObject("Far Objects").AddComponent<DisableFarObjects>(d =>
        {
            d.PlayerTransform = player;
            d.FarDistance = farDistance;
        });

    /// <summary>A window manager whose windows only count their openings; the match window is open.</summary>
    public UiManager Windows()
    {
        var ui = new SceneObject("UI Manager").AddComponent<UiManager>();
        foreach (var type in Enum.GetValues<WindowType>())
        {
            var window = new SceneObject(type + " Window", ui.Transform);
            window.SetActive(false);
            var counting = window.AddComponent<CountingWindow>();
            ui.Windows.Add(new Window { WindowType = type, BaseWindow = counting, IsGamePause = type != WindowType.InGame });
        }
        Step();
        ui.Open(WindowType.InGame);
        return ui;
    }

    /// <summary>A standard grow item of <paramref name="pieces"/> pieces, each with a collider and a demolition body.</summary>
    public GrowItem Item(int layer, int pieces = 3, float deathTime = 0.3f, Vector3 position = default)
    {
        var root = new SceneObject("Item") { Layer = layer };
        root.Transform.Position = position;
        root.AddComponent<BoxCollider>();
        for (var i = 0; i < pieces; i++)
        {
            var piece = new SceneObject("Piece " + i, root.Transform);
            piece.Transform.LocalPosition = new Vector3(i * 0.3f, 0.5f, 0f);
            piece.Transform.LocalScale = new Vector3(0.25f);
            piece.AddComponent<BoxCollider>();
            piece.AddComponent<DemolitionBody>();
        }
        root.AddComponent<Tree>();
        return root.AddComponent<GrowItem>(g => g.DeathTime = deathTime);
    }

    /// <summary>A solid box on <paramref name="layer"/> that a disk can be fed contacts with.</summary>
    public BoxCollider Wall(int layer, Vector3 position, bool wood = false)
    {
        var o = new SceneObject("Wall") { Layer = layer };
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.5f));
        if (wood) o.AddComponent<Wood>();
        return box;
    }

    /// <summary>The disk's own saw body: the collider another disk's overlap reports.</summary>
    public static Collider SawBody(Disk disk) => disk.GetComponent<SphereCollider>()!;

    public static BoxCollider SolidCollider(Disk disk) => disk.GetComponent<BoxCollider>()!;

    public static bool IsPlayer(Disk disk) => disk.GetComponent<PlayerController>() is not null;

    private SceneObject Recorder(string kind)
    {
        var template = SceneObject.CreateTemplate(kind);
        template.AddComponent<SpawnRecorder>(r =>
        {
            r.Kind = kind;
            r.Log = _spawnLog;
        });
        return template;
    }

    public void Dispose() => Test.Dispose();
}

public readonly record struct SpawnRecord(string Kind, float Time, Vector3 Position, Transform? Parent, SceneObject Object);

/// <summary>Records shared by every copy of a template (copying a template copies lists, not this).</summary>
public sealed class SpawnLog
{
    public List<SpawnRecord> Records { get; } = new();
}

/// <summary>Writes a record each time its object is shown.</summary>
public sealed class SpawnRecorder : Component
{
    public string Kind = "";
    public SpawnLog Log = null!;

    protected override void OnEnabled() =>
        Log.Records.Add(new SpawnRecord(Kind, Runtime.Time.Now, Transform.Position, Transform.Parent, SceneObject));
}

/// <summary>A window that counts how often it was opened.</summary>
public sealed class CountingWindow : BaseWindow
{
    public int Opened;

    public override void Open() => Opened++;
}
