using System.Numerics;
using Raylib_cs;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;
using EngineColor = Ripsaw.Engine.Color;
using EngineMaterial = Ripsaw.Engine.Rendering.Material;
using RColor = Raylib_cs.Color;

namespace Ripsaw.Render.Rendering;

/// <summary>
/// Draws the runtime's 3D scene: culls by chunk and frustum, draws opaque batches instanced, then transparent
/// objects back to front, trails and particles. <see cref="Naive"/> draws every renderer one by one without culling
/// (the comparison the benchmark measures).
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly ShaderLibrary _shaders;
    private readonly GpuMeshCache _meshes = new();
    private readonly List<MeshRenderer> _visible = new();
    private readonly Dictionary<BatchKey, Batch> _batches = new();
    private readonly List<Batch> _active = new();
    // Each visible opaque part's batch and matrix, in the order found; then the matrices sorted by batch, each
    // batch's in one run. Both grow with the registry (while a town loads), never with what a frame shows.
    private BatchedPart[] _parts = new BatchedPart[1024];
    private Matrix4x4[] _matrices = new Matrix4x4[1024];
    private int _partCount;
    private readonly List<TransparentDraw> _transparent = new(256);
    private readonly List<RenderCell> _staticCells = new();
    private readonly List<(GpuMesh Mesh, EngineMaterial Material)> _staticDraws = new();
    private readonly Dictionary<RenderCell, StaticCellMeshes> _cellMeshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Ripsaw.Engine.Rendering.Mesh> _released = new();
    private readonly Comparison<Batch> _smallFirst = (a, b) => a.MaxExtent.CompareTo(b.MaxExtent);
    private readonly Comparison<TransparentDraw> _backToFront = (a, b) => b.Distance.CompareTo(a.Distance);

    private readonly record struct BatchedPart(Batch Batch, Matrix4x4 Model);

    /// <summary>Most time a frame spends getting the meshes of renderers that joined ready, in stopwatch ticks.</summary>
    private static readonly long PrepareBudget = System.Diagnostics.Stopwatch.Frequency / 2000;

    private readonly record struct TransparentDraw(float Distance, GpuMesh Mesh, int Part, EngineMaterial Material, Matrix4x4 Model);

    public SceneRenderer(Runtime runtime)
    {
        _shaders = new ShaderLibrary(ShaderProperty.Table(runtime));
        RenderRegistry.Of(runtime).TrackJoined = true;
    }

    // What stood before the window opened is made ready in its first frame, like what joins later.
    private bool _preparedOnOpen;

    public bool Naive { get; set; }

    /// <summary>Merge the static renderers of each visible cell into one mesh per material (on by default).</summary>
    public bool MergeStatic { get; set; } = true;
    public RenderStats Stats { get; private set; }

    public void Draw(Runtime runtime, Camera camera)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var registry = RenderRegistry.Of(runtime);
        PrepareJoined(registry);
        var stats = new RenderStats { Registered = registry.Renderers.Count };
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix;
        var viewProjection = view * projection;
        var viewProjectionGl = Matrix4x4.Transpose(viewProjection);

        _visible.Clear();
        _staticCells.Clear();
        if (Naive)
        {
            var all = registry.Renderers;
            for (var i = 0; i < all.Count; i++) _visible.Add(all[i]);
        }
        else
        {
            registry.RefreshChunks();
            stats.SkippedCells = registry.Chunks.Cull(new Frustum(viewProjection), _visible, MergeStatic ? _staticCells : null);
        }
        stats.Visible = _visible.Count;
        stats.CullMilliseconds = (float)System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;

        var sun = registry.Sun;
        var sunDir = sun is null ? Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f)) : sun.Transform.Forward;
        var sunColor = sun is null ? new EngineColor(1f, 0.96f, 0.88f) : sun.Color * sun.Intensity;
        var sky = sun?.AmbientSky ?? new EngineColor(0.62f, 0.68f, 0.78f);
        var ground = sun?.AmbientGround ?? new EngineColor(0.4f, 0.38f, 0.36f);
        var time = runtime.Time.GameNow; // the wind slows and stops with the game
        foreach (var p in _shaders.All) p.SetFrameUniforms(viewProjectionGl, time, sunDir, sunColor, sky, ground);

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        // The view mirrors world space (the engine's axes are left-handed), which turns triangle winding around.
        Rlgl.SetCullFace(0);
        Rlgl.EnableBackfaceCulling();

        var cameraPos = camera.Transform.Position;
        // Opaque parts replace what is behind them (their shaders write alpha 1): blending them, which the window
        // library leaves on, only costs the software GL a read and a mix for every pixel they cover.
        Rlgl.DisableColorBlend();
        if (Naive) DrawNaive(ref stats, cameraPos);
        else DrawBatched(ref stats, cameraPos);
        Rlgl.EnableColorBlend();
        DrawTransparent(ref stats);

        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawTrails(registry);
        DrawParticles(registry);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        stats.CpuMilliseconds = (float)System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Stats = stats;
    }

    /// <summary>
    /// Uploads the meshes of renderers that joined the registry since the last frame and makes their batches, for up
    /// to half a millisecond a frame (the rest waits for the next one), and keeps room for as many parts as the
    /// registry holds: a town's renderers join while it loads, so a match frame finds its meshes uploaded, its
    /// batches made and room for its matrices, even for what comes into view for the first time.
    /// </summary>
    private void PrepareJoined(RenderRegistry registry)
    {
        if (!_preparedOnOpen)
        {
            _preparedOnOpen = true;
            var standing = registry.Renderers;
            for (var i = 0; i < standing.Count; i++) Prepare(standing[i]);
            KeepSpares();
        }
        var joined = registry.Joined;
        if (joined.Count == 0) return;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var done = 0;
        while (done < joined.Count)
        {
            var r = joined[done++];
            if (r.IsActiveAndEnabled) Prepare(r);
            if ((done & 31) == 0 && System.Diagnostics.Stopwatch.GetTimestamp() - started > PrepareBudget) break;
        }
        registry.ForgetJoined(done);
        // Doubled, not fitted: a loading town's registry grows every frame, and refitting made megabytes of garbage a frame.
        var room = registry.Renderers.Count + registry.Renderers.Count / 4;
        if (_parts.Length < room)
        {
            var length = Math.Max(room, _parts.Length * 2);
            Array.Resize(ref _parts, length);
            Array.Resize(ref _matrices, length);
        }
        if (_visible.Capacity < room) _visible.Capacity = Math.Max(room, _visible.Capacity * 2);
        // Spares are made again only while the registry grows past its most yet (a town loading, all its trees still
        // on), never in a match, which switches fewer on than the loading did.
        if (registry.Renderers.Count < _mostRegistered / 2) _mostRegistered = registry.Renderers.Count; // a town torn down
        if (registry.Renderers.Count > _mostRegistered)
        {
            _mostRegistered = registry.Renderers.Count;
            KeepSpares();
        }
    }

    private int _mostRegistered;

    private void Prepare(MeshRenderer r)
    {
        var mesh = r.Mesh;
        var materials = r.SharedMaterials;
        if (mesh is null || materials.Length == 0 || mesh.VertexCount == 0) return;
        var gpu = _meshes.Get(mesh);
        for (var part = 0; part < gpu.Parts.Length; part++)
        {
            var material = materials[Math.Min(part, materials.Length - 1)];
            if (!material.IsTransparent) BatchOf(new BatchKey(gpu, part, material));
        }
    }

    private Batch BatchOf(BatchKey key)
    {
        if (!_batches.TryGetValue(key, out var batch))
        {
            batch = _spareBatches.Count > 0 ? _spareBatches.Pop() : new Batch();
            batch.Key = key;
            _batches[key] = batch;
        }
        return batch;
    }

    /// <summary>
    /// Batches (and room for them) kept made for mesh parts and materials first drawn in a match: a leader's crown,
    /// the twin marks, a saw's next stage.
    /// </summary>
    private const int SpareBatches = 64;

    private readonly Stack<Batch> _spareBatches = new(SpareBatches);

    private void KeepSpares()
    {
        _meshes.KeepSpares();
        while (_spareBatches.Count < SpareBatches) _spareBatches.Push(new Batch());
        _batches.EnsureCapacity(_batches.Count + SpareBatches);
        if (_active.Capacity < _batches.Count + SpareBatches) _active.Capacity = (_batches.Count + SpareBatches) * 2;
    }

    /// <summary>Whether every shader has been drawn once in each of the states a frame uses.</summary>
    public bool IsWarm { get; private set; }

    /// <summary>
    /// The software GL compiles a program's code for each pipeline state the first time it draws with it (25 ms and
    /// more): every program is drawn here once, single and instanced, opaque (culled or double-sided) and see-through,
    /// with the ribbon and particle draws, into whatever target is bound, so that no first use in a match compiles.
    /// The caller clears the target afterwards.
    /// </summary>
    public void WarmUp()
    {
        if (IsWarm) return;
        IsWarm = true;
        var mesh = Meshes.Box(new Vector3(0.01f));
        var gpu = _meshes.Get(mesh);
        var part = gpu.Parts[0];
        var matrices = new[] { Matrix4x4.Identity, Matrix4x4.Identity };
        var nowhere = EngineColor.White;
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(0);
        foreach (var program in _shaders.All)
        {
            program.SetFrameUniforms(Matrix4x4.Identity, 0f, -Vector3.UnitY, nowhere, nowhere, nowhere);
            // Opaque as a frame draws it, without blending; then see-through, blended.
            Rlgl.DisableColorBlend();
            foreach (var doubleSided in new[] { false, true })
            {
                if (doubleSided) Rlgl.DisableBackfaceCulling();
                else Rlgl.EnableBackfaceCulling();
                Raylib.DrawMesh(part, program.SingleMaterial, Matrix4x4.Identity);
                unsafe
                {
                    fixed (Matrix4x4* m = matrices) Raylib.DrawMeshInstanced(part, program.InstancedMaterial, m, matrices.Length);
                }
            }
            Rlgl.EnableColorBlend();
            Rlgl.EnableBackfaceCulling();
            Rlgl.DisableDepthMask();
            Raylib.DrawMesh(part, program.SingleMaterial, Matrix4x4.Identity);
            Rlgl.EnableDepthMask();
        }
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Triangles);
        Vertex(Vector3.Zero, RColor.White);
        Vertex(new Vector3(0.01f, 0f, 0f), RColor.White);
        Vertex(new Vector3(0f, 0.01f, 0f), RColor.White);
        Rlgl.End();
        Raylib.DrawCube(Vector3.Zero, 0.01f, 0.01f, 0.01f, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        _meshes.Release(mesh);
    }

    private void DrawBatched(ref RenderStats stats, Vector3 cameraPos)
    {
        foreach (var b in _active) b.Count = 0;
        _active.Clear();
        _transparent.Clear();
        _partCount = 0;
        foreach (var r in _visible)
        {
            var mesh = r.Mesh;
            var materials = r.SharedMaterials;
            if (mesh is null || materials.Length == 0 || mesh.VertexCount == 0) continue;
            var gpu = _meshes.Get(mesh);
            var model = Matrix4x4.Transpose(r.Transform.LocalToWorld);
            for (var part = 0; part < gpu.Parts.Length; part++)
            {
                var material = materials[Math.Min(part, materials.Length - 1)];
                if (material.IsTransparent)
                {
                    _transparent.Add(new TransparentDraw(DistanceSquared(r, cameraPos), gpu, part, material, model));
                    continue;
                }
                var batch = BatchOf(new BatchKey(gpu, part, material));
                if (batch.Count == 0) _active.Add(batch);
                var size = r.WorldBounds.Size;
                batch.Add(MathF.Max(size.X, size.Z));
                if (_partCount == _parts.Length)
                {
                    Array.Resize(ref _parts, _partCount * 2);
                    Array.Resize(ref _matrices, _partCount * 2);
                }
                _parts[_partCount++] = new BatchedPart(batch, model);
            }
        }
        foreach (var cell in _staticCells)
        {
            if (!_cellMeshes.TryGetValue(cell, out var merged))
            {
                merged = new StaticCellMeshes();
                _cellMeshes[cell] = merged;
            }
            if (!merged.IsCurrent(cell))
            {
                merged.Rebuild(cell, _released);
                foreach (var old in _released) _meshes.Release(old);
                _released.Clear();
            }
            foreach (var (material, mesh) in merged.Parts)
            {
                var gpu = _meshes.Get(mesh);
                if (material.IsTransparent)
                {
                    _transparent.Add(new TransparentDraw(Vector3.DistanceSquared(cell.Bounds.Center, cameraPos), gpu, 0, material,
                        Matrix4x4.Identity));
                    continue;
                }
                _staticDraws.Add((gpu, material));
            }
            stats.Visible += cell.Items.Count;
        }
        foreach (var (gpu, material) in _staticDraws)
        {
            var program = _shaders.Get(material.Shader);
            var doubleSided = ShaderNames.IsDoubleSided(material.Shader);
            if (doubleSided) Rlgl.DisableBackfaceCulling();
            program.ApplyMaterial(material, false);
            Raylib.DrawMesh(gpu.Parts[0], program.SingleMaterial, Matrix4x4.Identity);
            if (doubleSided) Rlgl.EnableBackfaceCulling();
            stats.DrawCalls++;
            stats.Instances++;
        }
        _staticDraws.Clear();
        _active.Sort(_smallFirst);
        var offset = 0;
        foreach (var b in _active)
        {
            b.Offset = offset;
            b.Placed = 0;
            offset += b.Count;
        }
        for (var i = 0; i < _partCount; i++)
        {
            ref readonly var p = ref _parts[i];
            _matrices[p.Batch.Offset + p.Batch.Placed++] = p.Model;
        }
        foreach (var b in _active)
        {
            var program = _shaders.Get(b.Key.Material.Shader);
            var mesh = b.Key.Mesh.Parts[b.Key.Part];
            var doubleSided = ShaderNames.IsDoubleSided(b.Key.Material.Shader);
            if (doubleSided) Rlgl.DisableBackfaceCulling();
            if (b.Count == 1)
            {
                program.ApplyMaterial(b.Key.Material, false);
                Raylib.DrawMesh(mesh, program.SingleMaterial, _matrices[b.Offset]);
            }
            else
            {
                program.ApplyMaterial(b.Key.Material, true);
                unsafe
                {
                    fixed (Matrix4x4* m = &_matrices[b.Offset]) Raylib.DrawMeshInstanced(mesh, program.InstancedMaterial, m, b.Count);
                }
            }
            if (doubleSided) Rlgl.EnableBackfaceCulling();
            stats.DrawCalls++;
            stats.Instances += b.Count;
        }
    }

    private void DrawNaive(ref RenderStats stats, Vector3 cameraPos)
    {
        _transparent.Clear();
        foreach (var r in _visible)
        {
            var mesh = r.Mesh;
            var materials = r.SharedMaterials;
            if (mesh is null || materials.Length == 0 || mesh.VertexCount == 0) continue;
            var gpu = _meshes.Get(mesh);
            var model = Matrix4x4.Transpose(r.Transform.LocalToWorld);
            for (var part = 0; part < gpu.Parts.Length; part++)
            {
                var material = materials[Math.Min(part, materials.Length - 1)];
                if (material.IsTransparent)
                {
                    _transparent.Add(new TransparentDraw(DistanceSquared(r, cameraPos), gpu, part, material, model));
                    continue;
                }
                var program = _shaders.Get(material.Shader);
                program.ApplyMaterial(material, false);
                var doubleSided = ShaderNames.IsDoubleSided(material.Shader);
                if (doubleSided) Rlgl.DisableBackfaceCulling();
                Raylib.DrawMesh(gpu.Parts[part], program.SingleMaterial, model);
                if (doubleSided) Rlgl.EnableBackfaceCulling();
                stats.DrawCalls++;
                stats.Instances++;
            }
        }
    }

    private void DrawTransparent(ref RenderStats stats)
    {
        if (_transparent.Count == 0) return;
        _transparent.Sort(_backToFront);
        Rlgl.DisableDepthMask();
        foreach (var d in _transparent)
        {
            var program = _shaders.Get(d.Material.Shader);
            program.ApplyMaterial(d.Material, false);
            Raylib.DrawMesh(d.Mesh.Parts[d.Part], program.SingleMaterial, d.Model);
            stats.DrawCalls++;
            stats.Instances++;
        }
        Rlgl.EnableDepthMask();
    }

    private static float DistanceSquared(MeshRenderer r, Vector3 cameraPos) =>
        Vector3.DistanceSquared(r.WorldBounds.Center, cameraPos);

    /// <summary>
    /// Each trail is a ribbon on the ground: opaque along its middle and clear at both edges, so it has no hard
    /// rim; its sides follow the bends (each point's side is the average of the segments meeting there), and it
    /// narrows a little and fades out towards its tail.
    /// </summary>
    private static void DrawTrails(RenderRegistry registry)
    {
        var trails = registry.Trails;
        for (var ti = 0; ti < trails.Count; ti++)
        {
            var trail = trails[ti];
            var count = trail.PointCount;
            if (count == 0 || trail.Time <= 0f) continue;
            var tint = trail.Material?.Color ?? EngineColor.White;
            Rlgl.CheckRenderBatchLimit((count + 1) * 12);
            Rlgl.Begin(DrawMode.Triangles);
            var prev = trail.Transform.Position;
            var prevAge = 0f;
            var prevSide = Vector3.Zero;
            var havePrevSide = false;
            for (var i = 0; i < count; i++)
            {
                var p = trail.GetPoint(i, out var age);
                age = MathF.Min(age, trail.Time);
                var dir = prev - p;
                dir.Y = 0;
                if (dir.LengthSquared() < 1e-6f) continue;
                dir = Vector3.Normalize(dir);
                var side = new Vector3(dir.Z, 0, -dir.X);
                // The side at the segment's newer end joins the previous segment's, so bends leave no notch.
                var startSide = havePrevSide ? Vector3.Normalize(prevSide + side) : side;
                if (havePrevSide && Vector3.Dot(prevSide, side) < -0.2f) startSide = side;
                var t0 = prevAge / trail.Time;
                var t1 = age / trail.Time;
                var w0 = RibbonHalfWidth(trail, t0);
                var w1 = RibbonHalfWidth(trail, t1);
                var c0 = trail.Evaluate(t0) * tint;
                var c1 = trail.Evaluate(t1) * tint;
                Ribbon(prev, startSide * w0, c0, p, side * w1, c1);
                prev = p;
                prevAge = age;
                prevSide = side;
                havePrevSide = true;
            }
            Rlgl.End();
        }
    }

    private static float RibbonHalfWidth(TrailRenderer trail, float t)
    {
        var end = MathF.Max(trail.EndWidth, trail.StartWidth * 0.55f);
        return (trail.StartWidth + (end - trail.StartWidth) * t) * 0.5f;
    }

    /// <summary>One segment: two quads from the clear edges to the coloured middle line.</summary>
    private static void Ribbon(Vector3 a, Vector3 sideA, EngineColor colorA, Vector3 b, Vector3 sideB, EngineColor colorB)
    {
        var midA = ToRaylib(colorA);
        var midB = ToRaylib(colorB);
        var edgeA = ToRaylib(colorA.WithAlpha(0f));
        var edgeB = ToRaylib(colorB.WithAlpha(0f));
        for (var s = -1; s <= 1; s += 2)
        {
            var oa = a + sideA * s;
            var ob = b + sideB * s;
            Vertex(a, midA);
            Vertex(oa, edgeA);
            Vertex(ob, edgeB);
            Vertex(a, midA);
            Vertex(ob, edgeB);
            Vertex(b, midB);
        }
    }

    private static void DrawParticles(RenderRegistry registry)
    {
        var bursts = registry.Particles;
        for (var bi = 0; bi < bursts.Count; bi++)
        {
            var burst = bursts[bi];
            foreach (ref readonly var p in burst.Alive)
            {
                var s = p.Size * (1f - 0.6f * p.Age / p.Life);
                Raylib.DrawCube(p.Position, s, s, s, ToRaylib(p.Color));
            }
        }
    }

    private static void Vertex(Vector3 p, RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public static RColor ToRaylib(EngineColor c)
    {
        var v = c.ToRgba32();
        return new RColor((byte)v, (byte)(v >> 8), (byte)(v >> 16), (byte)(v >> 24));
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _shaders.Dispose();
    }
}
