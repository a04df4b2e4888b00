using System.Numerics;
using Managers;
using Misc;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;

/// <summary>
/// Sits on the camera and fades the parts of trees that hang over the player's disk (crowns, needles, a car's
/// roof), so the disk never disappears under them; they come back as soon as the disk has left.
/// </summary>
public sealed class CanopyFade : Component
{
    public const float FadedAlpha = 0.3f;

    /// <summary>How far past the disk's rim a crown still counts as over it.</summary>
    public const float Margin = 0.35f;

    /// <summary>Only parts whose lowest point is this high above the disk fade: trunks and car bodies stay.</summary>
    public const float HangsAbove = 0.75f;

    /// <summary>Trees this far (plus the disk's radius) from the disk along either axis are not looked at.</summary>
    public const float NearTree = 3.5f;

    /// <summary>Room for this many faded parts at once, made with the camera.</summary>
    private const int Room = 64;

    private readonly List<MeshRenderer> _faded = new(Room);
    private readonly List<Material[]> _originals = new(Room);
    private readonly HashSet<MeshRenderer> _wanted = new(Room);
    private Disk? _player;

    // The faded list each faded renderer shows, lent by the run's pool: each renderer's list of materials is its own
    // (copied with it), so a list per renderer would make one for every renderer the disk passes. The faded
    // materials belong to the run, as the materials they fade do, so a later match fades with those an earlier one
    // made.
    private readonly List<Material[]> _shown = new(Room);
    private Dictionary<Material, Material> _fadedMaterialOf = null!;
    private MaterialArrays _lists = null!;

    protected override void OnCreate()
    {
        _fadedMaterialOf = Runtime.Services.GetOrCreate<FadedMaterials>().Of;
        _lists = Runtime.Services.GetOrCreate<MaterialArrays>();
    }

    private sealed class FadedMaterials
    {
        public readonly Dictionary<Material, Material> Of = new();
    }

    /// <summary>How many renderers are faded right now.</summary>
    public int FadedCount => _faded.Count;

    protected override void OnLateUpdate()
    {
        _wanted.Clear();
        if (!_player.IsAlive()) _player = FindPlayer();
        if (_player.IsAlive() && _player!.IsAlive) CollectOverhanging(_player);
        for (var i = _faded.Count - 1; i >= 0; i--)
        {
            var r = _faded[i];
            if (_wanted.Contains(r)) continue;
            PutBack(i);
            _faded.RemoveAt(i);
            _originals.RemoveAt(i);
            _shown.RemoveAt(i);
        }
        foreach (var r in _wanted)
        {
            if (_faded.Contains(r)) continue;
            var original = r.SharedMaterials;
            var faded = FadedFor(original);
            _faded.Add(r);
            _originals.Add(original);
            _shown.Add(faded);
            r.SharedMaterials = faded;
        }
    }

    protected override void OnDisabled()
    {
        for (var i = 0; i < _faded.Count; i++)
        {
            var r = _faded[i];
            if (!r.IsAlive() || ReferenceEquals(r.SharedMaterials, _shown[i])) _lists.Give(_shown[i]);
            if (r.IsAlive()) r.SharedMaterials = _originals[i];
        }
        _faded.Clear();
        _originals.Clear();
        _shown.Clear();
    }

    /// <summary>
    /// The renderer's own look again, and its faded list back to the pool. Something else may have dressed the
    /// renderer meanwhile; then it is left as it is, and so is the list, which that may still hold.
    /// </summary>
    private void PutBack(int i)
    {
        var r = _faded[i];
        if (!r.IsAlive())
        {
            _lists.Give(_shown[i]);
            return;
        }
        if (!ReferenceEquals(r.SharedMaterials, _shown[i])) return;
        r.SharedMaterials = _originals[i];
        _lists.Give(_shown[i]);
    }

    // Where each tree of the registry stands, by its place in the registry: a tree stands where it was put, so the
    // sweep over the town's trees reads two floats a tree instead of the tree and its transform. An entry is read
    // again whenever another tree comes to its place.
    private Tree?[] _placeOf = Array.Empty<Tree?>();
    private float[] _treeX = Array.Empty<float>();
    private float[] _treeZ = Array.Empty<float>();

    private void CollectOverhanging(Disk player)
    {
        var p = player.Transform.Position;
        var reach = player.Size * 0.5f + Margin;
        var near = reach + NearTree;
        var trees = TreeManager.GetItems();
        var count = trees.Count;
        if (_placeOf.Length < count)
        {
            var room = Math.Max(count, _placeOf.Length * 2);
            Array.Resize(ref _placeOf, room);
            Array.Resize(ref _treeX, room);
            Array.Resize(ref _treeZ, room);
        }
        for (var t = 0; t < count; t++)
        {
            var tree = trees[t];
            if (!ReferenceEquals(_placeOf[t], tree))
            {
                var at = tree.Transform.Position;
                _placeOf[t] = tree;
                _treeX[t] = at.X;
                _treeZ[t] = at.Z;
            }
            if (MathF.Abs(_treeX[t] - p.X) > near || MathF.Abs(_treeZ[t] - p.Z) > near) continue;
            var pieces = tree.DemolitionBodies;
            for (var i = 0; i < pieces.Count; i++)
            {
                var piece = pieces[i];
                if (!piece.IsAlive() || piece.IsActivated) continue;
                var r = piece.GetComponent<MeshRenderer>();
                if (r is null || !r.IsActiveAndEnabled || r.SharedMaterials.Length == 0) continue;
                var b = r.WorldBounds;
                if (b.Min.Y < p.Y + HangsAbove) continue;
                var dx = Math.Clamp(p.X, b.Min.X, b.Max.X) - p.X;
                var dz = Math.Clamp(p.Z, b.Min.Z, b.Max.Z) - p.Z;
                if (dx * dx + dz * dz <= reach * reach) _wanted.Add(r);
            }
        }
    }

    private Material[] FadedFor(Material[] original)
    {
        var faded = _lists.Take(original.Length);
        for (var i = 0; i < original.Length; i++)
        {
            var m = original[i];
            if (!_fadedMaterialOf.TryGetValue(m, out var f))
            {
                f = new Material(ShaderNames.SeeThrough, m.Name + " (faded)") { Color = m.Color.WithAlpha(FadedAlpha) };
                _fadedMaterialOf[m] = f;
            }
            faded[i] = f;
        }
        return faded;
    }

    private static Disk? FindPlayer()
    {
        var disks = DiskManager.GetItems();
        for (var i = 0; i < disks.Count; i++)
        {
            if (disks[i].IsPlayer) return disks[i];
        }
        return null;
    }
}
