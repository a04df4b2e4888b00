using System.Numerics;
using Managers;
using Ripsaw.Engine;
using Ripsaw.Engine.Physics;
using Ripsaw.Engine.Rendering;

/// <summary>
/// A game scene: the fixed part of a town (ground with its streets, the border, resurrection points, the disks,
/// the camera and the windows). Everything in the placement records is copied in later by the loading window.
/// </summary>
public static class TownScene
{
    /// <summary>Ground tiles are culled one by one; a few dozen are in view at a time.</summary>
    public const float TileSize = 8f;

    /// <summary>How far past the border the lawn is tiled finely; beyond it, four plain slabs run to the horizon.</summary>
    public const float TiledHalfSize = 72f;

    public const float HorizonHalfSize = 260f;

    public static void Build(Runtime runtime, GameContent content, TownLook look)
    {
        runtime.MakeCurrent();
        new SceneObject("Grass Manager").AddComponent<GrassManager>();
        Light(look);
        Ground(runtime, look);
        Border(look.Palette);
        foreach (var p in TownGrid.ResurrectionPoints)
        {
            var point = new SceneObject("Resurrection Point");
            point.Transform.Position = p;
            point.AddComponent<ResurrectionPoint>();
        }

        new SceneObject("Saw Models").AddComponent<SawModelManager>(m => m.SawMeshes = content.Disks.SawMeshes.ToArray());
        new SceneObject("Bot Brains").AddComponent<Ai.StateMachineManager>();
        var player = SandboxScene.SpawnDisk(runtime, content, TownGrid.PlayerSpawn, isPlayer: true);
        var bots = new Transform[TownGrid.BotSpawns.Length];
        var wakeUp = new SceneObject("Bot Wake-up").AddComponent<Ai.BotWakeUp>();
        for (var i = 0; i < bots.Length; i++)
        {
            var bot = SandboxScene.SpawnBot(runtime, content, TownGrid.BotSpawns[i], wakeUp);
            bots[i] = bot.Transform;
        }
        new SceneObject("Far Objects").AddComponent<DisableFarObjects>(d =>
        {
            d.FarDistance = CullingTuning.FarDistance;
            d.AiFarDistance = CullingTuning.AiFarDistance;
            d.PlayerTransform = player.Transform;
            d.AiTransforms = bots;
        });

        var camera = SandboxScene.FollowCameraRig(player.Transform);
        camera.GetComponent<Camera>()!.BackgroundColor = look.Sky;
        SandboxScene.Windows();
    }

    private static void Light(TownLook look)
    {
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = EulerMath.FromEuler(55f, -35f, 0f);
        sun.AddComponent<DirectionalLight>(l =>
        {
            l.Color = look.Sun;
            l.Intensity = 0.85f;
            l.AmbientSky = new Color(0.6f, 0.66f, 0.76f);
            l.AmbientGround = new Color(0.42f, 0.4f, 0.38f);
        });
    }

    /// <summary>
    /// The ground: static tiles of one render cell each with the streets painted in, plain slabs beyond, and one
    /// thick collider under the whole surface on the layer "Ground".
    /// </summary>
    private static void Ground(Runtime runtime, TownLook look)
    {
        var material = LitMaterials.Of(runtime).White;
        var root = new SceneObject("Ground") { Layer = GameLayers.Ground };
        root.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(HorizonHalfSize * 2f, 1f, HorizonHalfSize * 2f);
            c.Center = new Vector3(0f, -0.5f, 0f);
        });
        var meshes = GroundMeshesOf(runtime, look);
        var i = 0;
        for (var x = -TiledHalfSize; x < TiledHalfSize; x += TileSize)
        {
            for (var z = -TiledHalfSize; z < TiledHalfSize; z += TileSize)
            {
                Tile(root.Transform, material, meshes[i++], new Vector3(x + TileSize / 2f, 0f, z + TileSize / 2f));
            }
        }
        var slab = HorizonHalfSize - TiledHalfSize;
        var mid = TiledHalfSize + slab / 2f;
        var wide = HorizonHalfSize * 2f;
        Slab(root.Transform, material, look, new Vector3(0f, 0f, mid), wide, slab);
        Slab(root.Transform, material, look, new Vector3(0f, 0f, -mid), wide, slab);
        Slab(root.Transform, material, look, new Vector3(mid, 0f, 0f), slab, TiledHalfSize * 2f);
        Slab(root.Transform, material, look, new Vector3(-mid, 0f, 0f), slab, TiledHalfSize * 2f);
    }

    private static void Tile(Transform parent, Material material, Mesh mesh, Vector3 center)
    {
        var tile = new SceneObject("Ground Tile", parent) { Layer = GameLayers.Ground };
        tile.Transform.Position = center;
        tile.AddComponent<MeshFilter>(f => f.Mesh = mesh);
        tile.AddComponent<MeshRenderer>(r =>
        {
            r.SharedMaterial = material;
            r.IsStatic = true;
        });
    }

    private static void Slab(Transform parent, Material material, TownLook look, Vector3 center, float width, float depth)
    {
        var slab = new SceneObject("Ground Slab", parent) { Layer = GameLayers.Ground };
        slab.Transform.Position = center;
        var mesh = Meshes.Plane(width, depth, 1, MeshBuilder.Shade(look.Palette.Lawn, 0.97f));
        slab.AddComponent<MeshFilter>(f => f.Mesh = mesh);
        slab.AddComponent<MeshRenderer>(r => r.SharedMaterial = material);
    }

    /// <summary>Four thick walls on the layer "Border", which no stage of any disk can cut.</summary>
    private static void Border(TownPalette palette)
    {
        const float t = TownGrid.BorderThickness;
        const float h = TownGrid.BorderHeight;
        var offset = TownGrid.HalfSize + t / 2f;
        var length = (TownGrid.HalfSize + t) * 2f;
        SandboxScene.Block("Border North", GameLayers.Border, new Vector3(0f, h / 2f, offset), new Vector3(length, h, t), palette.Wall);
        SandboxScene.Block("Border South", GameLayers.Border, new Vector3(0f, h / 2f, -offset), new Vector3(length, h, t), palette.Wall);
        SandboxScene.Block("Border East", GameLayers.Border, new Vector3(offset, h / 2f, 0f), new Vector3(t, h, length), palette.Wall);
        SandboxScene.Block("Border West", GameLayers.Border, new Vector3(-offset, h / 2f, 0f), new Vector3(t, h, length), palette.Wall);
    }

    /// <summary>
    /// Builds the ground tiles' meshes of every town now, so that loading a town does not; the start-up scene
    /// calls it, before the first town's load frame.
    /// </summary>
    public static void PrepareGround(Runtime runtime)
    {
        foreach (var town in TownCatalogue.Of(runtime).Towns) GroundMeshesOf(runtime, town.Look);
    }

    /// <summary>The ground tiles' meshes of a town, row by row, built once per run.</summary>
    private static List<Mesh> GroundMeshesOf(Runtime runtime, TownLook look)
    {
        var cache = runtime.Services.GetOrCreate<GroundMeshes>();
        if (cache.ByLook.TryGetValue(look.Name, out var meshes)) return meshes;
        meshes = new List<Mesh>();
        for (var x = -TiledHalfSize; x < TiledHalfSize; x += TileSize)
        {
            for (var z = -TiledHalfSize; z < TiledHalfSize; z += TileSize)
            {
                var inside = MathF.Abs(x + TileSize / 2f) < TownGrid.HalfSize && MathF.Abs(z + TileSize / 2f) < TownGrid.HalfSize;
                meshes.Add(TownGroundMesh.Create(x, z, TileSize, look, inside));
            }
        }
        cache.ByLook[look.Name] = meshes;
        return meshes;
    }

    private sealed class GroundMeshes
    {
        public readonly Dictionary<string, List<Mesh>> ByLook = new();
    }
}
