using System.Numerics;

namespace Ripsaw.Engine.Rendering;

/// <summary>
/// Files renderers into square ground cells so the camera can skip thousands of small objects a cell at a time.
/// Renderers larger than a cell are kept apart and tested one by one.
/// </summary>
public sealed class RenderChunks
{
    public const float CellSize = 4f;

    private readonly Dictionary<long, int> _cellByKey = new();
    private readonly List<RenderCell> _cells = new();
    private readonly List<MeshRenderer> _large = new();
    private readonly Stack<RenderCell> _spare = new();

    /// <summary>Cells kept made beyond the ones asked for: pieces of a house by the wall fall over it, out of the area.</summary>
    public const int SpareCells = 128;

    public int CellCount => _cells.Count;
    public int LargeCount => _large.Count;

    /// <summary>
    /// Makes the cells of a ground area ahead (while a town loads), so that loose pieces, fragments and disks
    /// entering a cell nothing stood in yet make none in a match.
    /// </summary>
    public void MakeCells(float minX, float minZ, float maxX, float maxZ)
    {
        for (var x = MathF.Floor(minX / CellSize); x * CellSize <= maxX; x++)
        {
            for (var z = MathF.Floor(minZ / CellSize); z * CellSize <= maxZ; z++)
            {
                var key = KeyOf(new Vector3((x + 0.5f) * CellSize, 0f, (z + 0.5f) * CellSize));
                if (_cellByKey.ContainsKey(key)) continue;
                _cellByKey[key] = _cells.Count;
                _cells.Add(new RenderCell());
            }
        }
        while (_spare.Count < SpareCells) _spare.Push(new RenderCell());
        _cellByKey.EnsureCapacity(_cells.Count + SpareCells);
        _cells.Capacity = Math.Max(_cells.Capacity, _cells.Count + SpareCells);
        _large.Capacity = Math.Max(_large.Capacity, _large.Count + SpareCells);
        _madeAhead = true;
    }

    private bool _madeAhead;

    internal void Place(MeshRenderer r)
    {
        var b = r.WorldBounds;
        var size = b.Size;
        var key = size.X > CellSize || size.Z > CellSize ? long.MinValue : KeyOf(b.Center);
        if (r.ChunkIndex >= 0 && r.ChunkKey == key)
        {
            if (key != long.MinValue)
            {
                var same = _cells[_cellByKey[key]];
                Grow(same, b);
                if (r.IsStatic) same.Version++;
            }
            return;
        }
        Remove(r);
        r.ChunkKey = key;
        if (key == long.MinValue)
        {
            r.ChunkIndex = _large.Count;
            _large.Add(r);
            return;
        }
        if (!_cellByKey.TryGetValue(key, out var ci))
        {
            if (_madeAhead && _spare.Count == 0)
            {
                // Past the cells made ahead and their spares (pieces falling away beyond the wall): tested on its own.
                r.ChunkKey = long.MinValue;
                r.ChunkIndex = _large.Count;
                _large.Add(r);
                return;
            }
            ci = _cells.Count;
            _cells.Add(_spare.Count > 0 ? _spare.Pop() : new RenderCell());
            _cellByKey[key] = ci;
        }
        var cell = _cells[ci];
        r.ChunkIndex = cell.Items.Count;
        cell.Items.Add(r);
        if (r.IsStatic) cell.Version++;
        Grow(cell, b);
    }

    internal void Remove(MeshRenderer r)
    {
        if (r.ChunkIndex < 0) return;
        List<MeshRenderer> list;
        if (r.ChunkKey == long.MinValue)
        {
            list = _large;
        }
        else
        {
            var cell = _cells[_cellByKey[r.ChunkKey]];
            if (r.IsStatic) cell.Version++;
            list = cell.Items;
        }
        var last = list[^1];
        list[r.ChunkIndex] = last;
        last.ChunkIndex = r.ChunkIndex;
        list.RemoveAt(list.Count - 1);
        r.ChunkIndex = -1;
    }

    /// <summary>
    /// Adds every renderer whose cell and own box meet the frustum; returns how many cells were skipped. With
    /// <paramref name="staticCells"/>, static renderers are not listed one by one: their visible cells are.
    /// </summary>
    public int Cull(in Frustum frustum, List<MeshRenderer> visible, List<RenderCell>? staticCells = null)
    {
        foreach (var r in _large)
        {
            if (frustum.Intersects(r.WorldBounds)) visible.Add(r);
        }
        var skipped = 0;
        foreach (var cell in _cells)
        {
            if (cell.Items.Count == 0 || !frustum.Intersects(cell.Bounds))
            {
                skipped++;
                continue;
            }
            var hasStatic = false;
            foreach (var r in cell.Items)
            {
                if (staticCells is not null && r.IsStatic)
                {
                    hasStatic = true;
                    continue;
                }
                if (frustum.Intersects(r.WorldBounds)) visible.Add(r);
            }
            if (hasStatic) staticCells!.Add(cell);
        }
        return skipped;
    }

    // A cell's box only grows: objects that left it make it a little too large, never too small.
    private static void Grow(RenderCell cell, Bounds b)
    {
        cell.Bounds = cell.HasBounds ? cell.Bounds.Encapsulate(b) : b;
        cell.HasBounds = true;
    }

    private static long KeyOf(Vector3 p)
    {
        var x = (long)MathF.Floor(p.X / CellSize);
        var z = (long)MathF.Floor(p.Z / CellSize);
        return (x << 32) ^ (z & 0xffffffffL);
    }
}
