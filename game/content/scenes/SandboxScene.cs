using System.Numerics;
using Ai;
using Player;
using Ripsaw.Engine;
using Ripsaw.Engine.Physics;
using Ripsaw.Engine.Rendering;
using Ui;

/// <summary>
/// The sandbox: a lawn with walls that no stage can cut, the player's disk and three bots, resurrection points
/// and the follow camera. Space adds a hundred points to the player's disk.
/// </summary>
public static class SandboxScene
{
    public const float HalfSize = 30f;

    public static readonly Vector3[] BotSpawns =
    [
        new(6f, 0f, 6f),
        new(-7f, 0f, 4f),
        new(3f, 0f, -8f),
    ];

    public static void Build(Runtime runtime, GameContent content)
    {
        var palette = content.Palette;
        new SceneObject("Grass Manager").AddComponent<Managers.GrassManager>();
        Light();
        Ground(HalfSize * 2f + 160f, palette.Lawn);
        Borders(palette);
        // Two free-standing walls no stage can cut, on the lawn beside the roads.
        Block("Concrete Wall", GameLayers.Border, new Vector3(-10f, 0.6f, -10f), new Vector3(5f, 1.2f, 0.8f), palette.Concrete);
        Block("Concrete Wall", GameLayers.Border, new Vector3(12f, 0.6f, -8f), new Vector3(0.8f, 1.2f, 5f), palette.Concrete);

        foreach (var p in new[] { new Vector3(0f, 0f, 0f), new Vector3(15f, 0f, 15f), new Vector3(-15f, 0f, 15f), new Vector3(0f, 0f, -18f) })
        {
            var point = new SceneObject("Resurrection Point");
            point.Transform.Position = p;
            point.AddComponent<ResurrectionPoint>();
        }

        new SceneObject("Saw Models").AddComponent<SawModelManager>(m => m.SawMeshes = content.Disks.SawMeshes.ToArray());
        var farObjects = new SceneObject("Far Objects").AddComponent<DisableFarObjects>(f =>
        {
            f.FarDistance = CullingTuning.FarDistance;
            f.AiFarDistance = CullingTuning.AiFarDistance;
        });
        new SceneObject("Bot Brains").AddComponent<StateMachineManager>();

        var keepClear = new List<Vector3> { Vector3.Zero, new(-10f, 0f, -10f), new(-7.5f, 0f, -10f), new(-12.5f, 0f, -10f), new(12f, 0f, -8f), new(12f, 0f, -5.5f), new(12f, 0f, -10.5f) };
        keepClear.AddRange(BotSpawns);
        SandboxTownLayout.Place(runtime, content.Scenery, HalfSize - 3f, keepClear, seed: runtime.Seed, grassCount: 1500);

        var player = SpawnDisk(runtime, content, Vector3.Zero, isPlayer: true);
        var bots = new List<Transform>();
        foreach (var spawn in BotSpawns) bots.Add(SpawnBot(runtime, content, spawn).Transform);
        farObjects.PlayerTransform = player.Transform;
        farObjects.AiTransforms = bots.ToArray();

        FollowCameraRig(player.Transform);
        Windows();
        new SceneObject("Debug Keys").AddComponent<DebugKeys>();
    }

    /// <summary>A disk from the template; the player's carries the controller before it is created.</summary>
    public static Disk SpawnDisk(Runtime runtime, GameContent content, Vector3 position, bool isPlayer)
    {
        using (runtime.Batch())
        {
            var copy = runtime.Instantiate(content.Disks.Disk, null, position);
            copy.Name = isPlayer ? "Player Disk" : "Bot Disk";
            if (isPlayer) copy.AddComponent<PlayerController>();
            return copy.GetComponent<Disk>()!;
        }
    }

    /// <summary>
    /// A disk that thinks for itself; the scene needs a <see cref="StateMachineManager"/>. Given a
    /// <paramref name="wakeUp"/>, its brain starts only once the town is built.
    /// </summary>
    public static Disk SpawnBot(Runtime runtime, GameContent content, Vector3 position, BotWakeUp? wakeUp = null)
    {
        Disk bot;
        using (runtime.Batch())
        {
            var copy = runtime.Instantiate(content.Disks.Disk, null, position);
            copy.Name = "Bot Disk";
            var brain = BotBrain.Attach(copy);
            wakeUp?.Hold(brain);
            bot = copy.GetComponent<Disk>()!;
        }
        Difficulty.ApplyToBot(bot);
        return bot;
    }

    public static FollowCamera FollowCameraRig(Transform target)
    {
        var rig = new SceneObject("Main Camera");
        rig.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 69.6f;
            c.FarClip = 250f;
            c.BackgroundColor = Color.FromHex("#8FD3F4");
        });
        rig.AddComponent<SeeThroughObjects>(s => s.TransparentMaterial = [LitMaterials.Of(rig.Runtime).SeeThrough]);
        rig.AddComponent<CanopyFade>();
        rig.AddComponent<NextStageCue>();
        return rig.AddComponent<FollowCamera>(f =>
        {
            f.target = target;
            f.xRotation = CameraRig.Pitch;
            f.yRotation = CameraRig.Yaw;
            f.zoomDistance = CameraRig.StartZoom;
        });
    }

    public static void Light()
    {
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = EulerMath.FromEuler(55f, -35f, 0f);
        sun.AddComponent<DirectionalLight>(l =>
        {
            l.Color = new Color(1f, 0.96f, 0.88f);
            l.Intensity = 0.85f;
            l.AmbientSky = new Color(0.6f, 0.66f, 0.76f);
            l.AmbientGround = new Color(0.42f, 0.4f, 0.38f);
        });
    }

    /// <summary>The interface: the window manager and its windows.</summary>
    public static UiManager Windows() => GameWindows.Build();

    private static void Borders(TownPalette palette)
    {
        const float t = 1f;
        const float h = 1.4f;
        var length = HalfSize * 2f;
        Block("Wall North", GameLayers.Border, new Vector3(0f, h / 2f, HalfSize - t / 2f), new Vector3(length, h, t), palette.Wall);
        Block("Wall South", GameLayers.Border, new Vector3(0f, h / 2f, -HalfSize + t / 2f), new Vector3(length, h, t), palette.Wall);
        Block("Wall East", GameLayers.Border, new Vector3(HalfSize - t / 2f, h / 2f, 0f), new Vector3(t, h, length), palette.Wall);
        Block("Wall West", GameLayers.Border, new Vector3(-HalfSize + t / 2f, h / 2f, 0f), new Vector3(t, h, length), palette.Wall);
    }

    /// <summary>A flat lawn on the layer "Ground" with a thick collider under its surface at height 0.</summary>
    public static SceneObject Ground(float size, Color color)
    {
        var ground = new SceneObject("Ground") { Layer = GameLayers.Ground };
        ground.AddComponent<MeshFilter>(f => f.Mesh = LawnMesh.Create(size, 96, color, ground.Runtime.Seed));
        ground.AddComponent<MeshRenderer>(r => r.SharedMaterial = LitMaterials.Of(ground.Runtime).White);
        ground.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(size, 1f, size);
            c.Center = new Vector3(0f, -0.5f, 0f);
        });
        return ground;
    }

    /// <summary>A static lit box with a collider of the same size; on the layer "Border" it is dressed as a wall.</summary>
    public static SceneObject Block(string name, int layer, Vector3 center, Vector3 size, Color color)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = center;
        var mesh = layer == GameLayers.Border ? WallMesh.Create(size, color) : Meshes.Box(size, color);
        o.AddComponent<MeshFilter>(f => f.Mesh = mesh);
        o.AddComponent<MeshRenderer>(r => r.SharedMaterial = LitMaterials.Of(o.Runtime).White);
        o.AddComponent<BoxCollider>(c => c.Size = size);
        return o;
    }
}
