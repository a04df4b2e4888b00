using System.Numerics;
using Ripsaw.Engine.Physics;

namespace Ripsaw.Engine.Demolition;

/// <summary>
/// Knows which pieces (the demolition bodies of its object's direct children) touch each other, worked out once
/// from their boxes, and which of them still hold together with the ground: the cluster. It reports the cluster's
/// integrity and largest piece, and brings it down gradually or by size.
/// </summary>
public sealed class DemolitionConnectivity : Component
{
    /// <summary>Boxes closer than this count as touching.</summary>
    public float ConnectionTolerance = 0.02f;

    public CollapseSettings Collapse = CollapseSettings.Default;

    /// <summary>Pieces not larger than this break off in <see cref="CollapseBySize()"/>.</summary>
    public float CollapseSize;

    private DemolitionBody[] _pieces = Array.Empty<DemolitionBody>();
    private float[] _sizes = Array.Empty<float>();
    private Vector3[] _centers = Array.Empty<Vector3>();
    private int[][] _neighbours = Array.Empty<int[]>();
    private bool[] _grounded = Array.Empty<bool>();
    private bool[] _inCluster = Array.Empty<bool>();
    private int[] _queue = Array.Empty<int>();
    private bool _built;
    private bool _dirty = true;
    private int _startCount;
    private int _clusterCount;
    private float _largest;

    // Gradual collapse state.
    private readonly List<int> _collapseOrder = new();
    // The orderings' comparisons, made once (a collapse in a match allocates nothing for them).
    private Comparison<int> _bySize = null!;
    private Comparison<int> _byDistance = null!;
    private Vector3 _collapseOrigin;
    private int _collapseNext;
    private int _collapseTotal;
    private float _collapseTime;
    private int _collapseStep;

    public IReadOnlyList<DemolitionBody> Pieces
    {
        get
        {
            EnsureBuilt();
            return _pieces;
        }
    }

    /// <summary>Pieces in the cluster when it was first worked out.</summary>
    public int StartPieceCount
    {
        get
        {
            EnsureBuilt();
            return _startCount;
        }
    }

    /// <summary>Pieces still standing and connected to the ground.</summary>
    public int ClusterPieceCount
    {
        get
        {
            Refresh();
            return _clusterCount;
        }
    }

    /// <summary>100 × pieces still in the cluster ÷ pieces it started with.</summary>
    public float Integrity
    {
        get
        {
            Refresh();
            return _startCount == 0 ? 0f : 100f * _clusterCount / _startCount;
        }
    }

    /// <summary>The largest extent of any piece still in the cluster.</summary>
    public float LargestPieceSize
    {
        get
        {
            Refresh();
            return _largest;
        }
    }

    public bool IsCollapsing { get; private set; }

    /// <summary>Whether the piece is still part of the connected cluster.</summary>
    public bool IsInCluster(DemolitionBody piece)
    {
        Refresh();
        var i = Array.IndexOf(_pieces, piece);
        return i >= 0 && _inCluster[i];
    }

    /// <summary>Starts a gradual collapse of the cluster by <see cref="Collapse"/>.</summary>
    public void StartCollapse()
    {
        Refresh();
        _collapseOrder.Clear();
        for (var i = 0; i < _pieces.Length; i++)
        {
            if (_inCluster[i]) _collapseOrder.Add(i);
        }
        OrderForCollapse();
        _collapseTotal = _collapseOrder.Count;
        _collapseNext = 0;
        _collapseTime = 0f;
        _collapseStep = 0;
        IsCollapsing = true;
        Runtime.Physics.Demolition.RaiseCollapseStarted(this);
        BreakUpTo(Collapse.Start);
        Runtime.Physics.Demolition.StartCollapse(this);
    }

    /// <summary>Breaks off every standing piece not larger than <see cref="CollapseSize"/>.</summary>
    public void CollapseBySize() => CollapseBySize(CollapseSize);

    /// <summary>Breaks off every standing piece not larger than <paramref name="maxSize"/>.</summary>
    public void CollapseBySize(float maxSize)
    {
        EnsureBuilt();
        for (var i = 0; i < _pieces.Length; i++)
        {
            if (IsStanding(i) && _sizes[i] <= maxSize) _pieces[i].Activate();
        }
    }

    internal void MarkDirty() => _dirty = true;

    /// <summary>The connections are worked out from the layout the house has before its first frame.</summary>
    protected internal override void OnStart() => EnsureBuilt();

    // Made with its pieces (a town's build), so that a house far from the player when the match starts does not work
    // its connections out, allocating, the first time the player comes near.
    protected internal override void OnCreate()
    {
        if (HasPieces()) EnsureBuilt();
    }

    private bool HasPieces()
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).SceneObject.GetComponent<DemolitionBody>() is not null) return true;
        }
        return false;
    }

    /// <summary>One physics step of a gradual collapse; returns false when it is over.</summary>
    internal bool AdvanceCollapse(float step)
    {
        if (!IsCollapsing || !this.IsAlive()) return false;
        _collapseTime += step;
        var steps = Math.Max(1, Collapse.Steps);
        var due = Collapse.Duration <= 0f ? steps : (int)MathF.Floor(_collapseTime / Collapse.Duration * steps + 1e-4f);
        while (_collapseStep < due && _collapseStep < steps)
        {
            _collapseStep++;
            BreakUpTo(Collapse.Start + (Collapse.End - Collapse.Start) * _collapseStep / steps);
        }
        if (_collapseStep < steps) return true;
        IsCollapsing = false;
        return false;
    }

    private void BreakUpTo(float share)
    {
        var target = (int)MathF.Round(Math.Clamp(share, 0f, 1f) * _collapseTotal);
        while (_collapseNext < target && _collapseNext < _collapseOrder.Count)
        {
            var i = _collapseOrder[_collapseNext++];
            if (IsStanding(i)) _pieces[i].Activate();
        }
    }

    private void OrderForCollapse()
    {
        switch (Collapse.Type)
        {
            case CollapseType.BySize:
                _collapseOrder.Sort(_bySize);
                break;
            case CollapseType.Random:
                for (var i = _collapseOrder.Count - 1; i > 0; i--)
                {
                    var j = Runtime.Random.Next(i + 1);
                    (_collapseOrder[i], _collapseOrder[j]) = (_collapseOrder[j], _collapseOrder[i]);
                }
                break;
            default:
                if (_collapseOrder.Count == 0) break;
                _collapseOrigin = _centers[_collapseOrder[Runtime.Random.Next(_collapseOrder.Count)]];
                _collapseOrder.Sort(_byDistance);
                break;
        }
    }

    private bool IsStanding(int i)
    {
        var p = _pieces[i];
        return p.IsAlive() && p.SceneObject.ActiveInHierarchy && !p.IsActivated;
    }

    private void Refresh()
    {
        EnsureBuilt();
        if (!_dirty) return;
        _dirty = false;
        Array.Clear(_inCluster);
        var head = 0;
        var tail = 0;
        for (var i = 0; i < _pieces.Length; i++)
        {
            if (!_grounded[i] || !IsStanding(i)) continue;
            _inCluster[i] = true;
            _queue[tail++] = i;
        }
        while (head < tail)
        {
            var i = _queue[head++];
            foreach (var n in _neighbours[i])
            {
                if (_inCluster[n] || !IsStanding(n)) continue;
                _inCluster[n] = true;
                _queue[tail++] = n;
            }
        }
        _clusterCount = tail;
        _largest = 0f;
        for (var k = 0; k < tail; k++) _largest = MathF.Max(_largest, _sizes[_queue[k]]);
    }

    /// <summary>Works out the pieces, their boxes and which touch, once.</summary>
    private void EnsureBuilt()
    {
        if (_built) return;
        _built = true;
        var pieces = new List<DemolitionBody>();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var piece = Transform.GetChild(i).SceneObject.GetComponent<DemolitionBody>();
            if (piece is not null) pieces.Add(piece);
        }
        var n = pieces.Count;
        _pieces = pieces.ToArray();
        _sizes = new float[n];
        _centers = new Vector3[n];
        _grounded = new bool[n];
        _inCluster = new bool[n];
        _queue = new int[n];
        var min = new Vector3[n];
        var max = new Vector3[n];
        var colliders = new List<Collider>();
        var lowest = float.PositiveInfinity;
        for (var i = 0; i < n; i++)
        {
            _pieces[i].Connectivity = this;
            colliders.Clear();
            _pieces[i].SceneObject.GetComponentsInChildren(colliders, includeInactive: true);
            var lo = new Vector3(float.PositiveInfinity);
            var hi = new Vector3(float.NegativeInfinity);
            foreach (var c in colliders)
            {
                c.GetWorldBounds(out var cmin, out var cmax);
                lo = Vector3.Min(lo, cmin);
                hi = Vector3.Max(hi, cmax);
            }
            if (colliders.Count == 0) lo = hi = _pieces[i].Transform.Position;
            min[i] = lo;
            max[i] = hi;
            var e = hi - lo;
            _sizes[i] = MathF.Max(e.X, MathF.Max(e.Y, e.Z));
            _centers[i] = (lo + hi) * 0.5f;
            lowest = MathF.Min(lowest, lo.Y);
        }
        var tol = new Vector3(ConnectionTolerance);
        var lists = new List<int>[n];
        for (var i = 0; i < n; i++) lists[i] = new List<int>();
        for (var i = 0; i < n; i++)
        {
            _grounded[i] = min[i].Y <= lowest + ConnectionTolerance;
            for (var j = i + 1; j < n; j++)
            {
                if (Vector3.Max(min[i], min[j]) is var lo && Vector3.Min(max[i], max[j]) is var hi &&
                    lo.X <= hi.X + tol.X && lo.Y <= hi.Y + tol.Y && lo.Z <= hi.Z + tol.Z)
                {
                    lists[i].Add(j);
                    lists[j].Add(i);
                }
            }
        }
        _neighbours = new int[n][];
        for (var i = 0; i < n; i++) _neighbours[i] = lists[i].ToArray();
        _collapseOrder.Capacity = Math.Max(_collapseOrder.Capacity, n);
        _bySize = (a, b) => _sizes[a].CompareTo(_sizes[b]);
        _byDistance = (a, b) =>
            Vector3.DistanceSquared(_centers[a], _collapseOrigin).CompareTo(Vector3.DistanceSquared(_centers[b], _collapseOrigin));
        _dirty = true;
        Refresh();
        _startCount = _clusterCount;
    }
}
