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

    /// <summary>How far the fields, hedgerows and farms reach: past the most the widest zoom shows from the border.</summary>
    public const float CountryHalfSize = 112f;

    public const float CountryTileSize = 16f;

    /// <summary>
    /// Where the standing wall's inner face rises: past the border's solid band, beyond the rim of the largest saw
    /// whose centre is held at the band's face. The ground between is a flat verge that a saw draws over.
    /// </summary>
    public const float WallInnerFace = TownGrid.HalfSize + 3.4f;

    public const float WallThickness = 1f;

    private const float VergeHeight = 0.03f;

    public static void Build(Runtime runtime, GameContent content, TownLook look)
    {
        runtime.MakeCurrent();
        new SceneObject("Grass Manager").AddComponent<GrassManager>();
        Light(look);
        Ground(runtime, look);
        Border(runtime, look);
        Countryside(runtime, look);
        foreach (var p in TownGrid.ResurrectionPoints)
        {
            var point = new SceneObject("Resurrection Point");
            point.Transform.Position = p;
            point.AddComponent<ResurrectionPoint>();
        }

        // The render cells of the walled town, where things fly and roll in a match, made now rather than there.
        const float reach = TownGrid.HalfSize + 8f;
        Ripsaw.Engine.Rendering.RenderRegistry.Of(runtime).Chunks.MakeCells(-reach, -reach, reach, reach);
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

        new SceneObject("Effects Warm-up").AddComponent<EffectsWarmUp>(w => w.Effects = content.Effects);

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

    /// <summary>
    /// Four thick bands on the layer "Border", which no stage of any disk can cut, drawn as a flat verge with a wall
    /// standing beyond it: a saw pressed against the border, even while it grows, rides over the verge and never
    /// reaches under the wall.
    /// </summary>
    private static void Border(Runtime runtime, TownLook look)
    {
        const float t = TownGrid.BorderThickness;
        const float h = TownGrid.BorderHeight;
        var offset = TownGrid.HalfSize + t / 2f;
        var length = (TownGrid.HalfSize + t) * 2f;
        SolidBand("Border North", new Vector3(0f, h / 2f, offset), new Vector3(length, h, t));
        SolidBand("Border South", new Vector3(0f, h / 2f, -offset), new Vector3(length, h, t));
        SolidBand("Border East", new Vector3(offset, h / 2f, 0f), new Vector3(t, h, length));
        SolidBand("Border West", new Vector3(-offset, h / 2f, 0f), new Vector3(t, h, length));

        var meshes = MeshesOf(runtime.Services.GetOrCreate<TownMeshes>().Border, look, BuildBorder);
        var (verge, vergeAcross, wall, wallAcross) = (meshes[0], meshes[1], meshes[2], meshes[3]);
        const float v = WallInnerFace - TownGrid.HalfSize;
        var vergeOffset = TownGrid.HalfSize + v / 2f;
        Decoration(runtime, "Town Verge", new Vector3(0f, VergeHeight / 2f, vergeOffset), verge);
        Decoration(runtime, "Town Verge", new Vector3(0f, VergeHeight / 2f, -vergeOffset), verge);
        Decoration(runtime, "Town Verge", new Vector3(vergeOffset, VergeHeight / 2f, 0f), vergeAcross);
        Decoration(runtime, "Town Verge", new Vector3(-vergeOffset, VergeHeight / 2f, 0f), vergeAcross);

        var wallOffset = WallInnerFace + WallThickness / 2f;
        Decoration(runtime, "Town Wall", new Vector3(0f, h / 2f, wallOffset), wall);
        Decoration(runtime, "Town Wall", new Vector3(0f, h / 2f, -wallOffset), wall);
        Decoration(runtime, "Town Wall", new Vector3(wallOffset, h / 2f, 0f), wallAcross);
        Decoration(runtime, "Town Wall", new Vector3(-wallOffset, h / 2f, 0f), wallAcross);
    }

    /// <summary>The border's meshes: the verge along x, the verge across, the wall along x and the wall across.</summary>
    private static List<Mesh> BuildBorder(TownLook look)
    {
        const float h = TownGrid.BorderHeight;
        const float v = WallInnerFace - TownGrid.HalfSize;
        var vergeLength = WallInnerFace * 2f;
        var vergeColor = MeshBuilder.Shade(look.Palette.Concrete, 1.12f);
        var wallLength = (WallInnerFace + WallThickness) * 2f;
        return
        [
            Meshes.Box(new Vector3(vergeLength, VergeHeight, v), vergeColor),
            Meshes.Box(new Vector3(v, VergeHeight, vergeLength - 2f * v), vergeColor),
            WallMesh.Create(new Vector3(wallLength, h, WallThickness), look.Palette.Wall),
            WallMesh.Create(new Vector3(WallThickness, h, wallLength - 2f * WallThickness), look.Palette.Wall),
        ];
    }

    /// <summary>What holds the disks in: a solid band on the layer "Border", which no stage can cut, with nothing drawn.</summary>
    private static void SolidBand(string name, Vector3 center, Vector3 size)
    {
        var band = new SceneObject(name) { Layer = GameLayers.Border };
        band.Transform.Position = center;
        band.AddComponent<BoxCollider>(c => c.Size = size);
    }

    /// <summary>
    /// The country around the town to past what the widest zoom shows: one static mesh per tile, without colliders,
    /// so the physics and the match never see it.
    /// </summary>
    private static void Countryside(Runtime runtime, TownLook look)
    {
        var meshes = CountrysideMeshesOf(runtime, look);
        var i = 0;
        foreach (var (x, z) in CountryTiles()) Decoration(runtime, "Countryside", new Vector3(x + CountryTileSize / 2f, 0f, z + CountryTileSize / 2f), meshes[i++]);
    }

    private static void Decoration(Runtime runtime, string name, Vector3 position, Mesh mesh)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<MeshFilter>(f => f.Mesh = mesh);
        o.AddComponent<MeshRenderer>(r =>
        {
            r.SharedMaterial = LitMaterials.Of(runtime).White;
            r.IsStatic = true;
        });
    }

    /// <summary>The south-west corners of the country's tiles: every tile that reaches past the town and its border.</summary>
    public static IEnumerable<(float X, float Z)> CountryTiles()
    {
        for (var x = -CountryHalfSize; x < CountryHalfSize; x += CountryTileSize)
        {
            for (var z = -CountryHalfSize; z < CountryHalfSize; z += CountryTileSize)
            {
                var inside = x >= -CountrysideMesh.ClearHalfSize && x + CountryTileSize <= CountrysideMesh.ClearHalfSize
                             && z >= -CountrysideMesh.ClearHalfSize && z + CountryTileSize <= CountrysideMesh.ClearHalfSize;
                if (!inside) yield return (x, z);
            }
        }
    }

    /// <summary>The country tiles' meshes of a town, in the order of <see cref="CountryTiles"/>, built once per run.</summary>
    public static List<Mesh> CountrysideMeshesOf(Runtime runtime, TownLook look) =>
        MeshesOf(runtime.Services.GetOrCreate<TownMeshes>().Country, look, BuildCountryside);

    /// <summary>
    /// Starts building every town's ground, border and country meshes on worker threads (they are plain data, the same
    /// whichever thread makes them), so that neither the start-up scene nor a town's load frame spends its time on them.
    /// </summary>
    public static void PrepareMeshesInBackground(Runtime runtime)
    {
        var cache = runtime.Services.GetOrCreate<TownMeshes>();
        foreach (var town in TownCatalogue.Of(runtime).Towns)
        {
            var look = town.Look;
            if (!cache.Ground.ContainsKey(look.Name)) cache.Ground[look.Name] = Task.Run(() => BuildGround(look));
            if (!cache.Border.ContainsKey(look.Name)) cache.Border[look.Name] = Task.Run(() => BuildBorder(look));
            if (!cache.Country.ContainsKey(look.Name)) cache.Country[look.Name] = Task.Run(() => BuildCountryside(look));
        }
    }

    /// <summary>
    /// Builds the ground, border and country meshes of every town now, unless they are built or being built on a worker
    /// (never waiting for one): the start-up scene calls it, so no town's load frame builds them.
    /// </summary>
    public static void PrepareGround(Runtime runtime)
    {
        var cache = runtime.Services.GetOrCreate<TownMeshes>();
        foreach (var town in TownCatalogue.Of(runtime).Towns)
        {
            var look = town.Look;
            if (!cache.Ground.ContainsKey(look.Name)) cache.Ground[look.Name] = Task.FromResult(BuildGround(look));
            if (!cache.Border.ContainsKey(look.Name)) cache.Border[look.Name] = Task.FromResult(BuildBorder(look));
            if (!cache.Country.ContainsKey(look.Name)) cache.Country[look.Name] = Task.FromResult(BuildCountryside(look));
        }
    }

    /// <summary>The ground tiles' meshes of a town, row by row, built once per run.</summary>
    private static List<Mesh> GroundMeshesOf(Runtime runtime, TownLook look) =>
        MeshesOf(runtime.Services.GetOrCreate<TownMeshes>().Ground, look, BuildGround);

    // A town built before a worker has finished its meshes waits for them here.
    private static List<Mesh> MeshesOf(Dictionary<string, Task<List<Mesh>>> byLook, TownLook look, Func<TownLook, List<Mesh>> build)
    {
        if (!byLook.TryGetValue(look.Name, out var meshes))
        {
            meshes = Task.FromResult(build(look));
            byLook[look.Name] = meshes;
        }
        return meshes.Result;
    }

    private static List<Mesh> BuildCountryside(TownLook look) =>
        CountryTiles().Select(t => CountrysideMesh.Create(t.X, t.Z, CountryTileSize, look.Countryside)).ToList();

    private static List<Mesh> BuildGround(TownLook look)
    {
        var meshes = new List<Mesh>();
        for (var x = -TiledHalfSize; x < TiledHalfSize; x += TileSize)
        {
            for (var z = -TiledHalfSize; z < TiledHalfSize; z += TileSize)
            {
                var inside = MathF.Abs(x + TileSize / 2f) < TownGrid.HalfSize && MathF.Abs(z + TileSize / 2f) < TownGrid.HalfSize;
                meshes.Add(TownGroundMesh.Create(x, z, TileSize, look, inside));
            }
        }
        return meshes;
    }

    /// <summary>Each town's ground, border and country meshes by look, finished or still being built on a worker.</summary>
    private sealed class TownMeshes
    {
        public readonly Dictionary<string, Task<List<Mesh>>> Ground = new();
        public readonly Dictionary<string, Task<List<Mesh>>> Country = new();
        public readonly Dictionary<string, Task<List<Mesh>>> Border = new();
    }
}
