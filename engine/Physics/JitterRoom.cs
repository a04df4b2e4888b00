using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ripsaw.Engine.Physics;

/// <summary>
/// Gives the lists and sets a new Jitter2 world grows in its first busy steps their room up front: each body's
/// contact set and connection list, each island's body set and a pool of spare islands, the step's sort and range
/// lists, and the tree's free-node stack. Jitter2 makes them small and lets them grow on use, and a world made anew
/// at each scene load would otherwise grow them all again in the match. Room changes no order: a set keeps its
/// entries in the order they came whatever its size, so the steps are the same.
/// </summary>
/// <remarks>Jitter2 keeps these private; a field that is not found fails at once, not by allocating quietly.</remarks>
internal static class JitterRoom
{
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    internal static readonly FieldInfo BodyContacts = Field(typeof(JBody), "InternalContacts");
    internal static readonly FieldInfo BodyConnections = Field(typeof(JBody), "InternalConnections");
    internal static readonly FieldInfo IslandBodies = Field(typeof(Island), "InternalBodies");
    internal static readonly FieldInfo IslandPool = Field(typeof(World), "islandPool");
    private static readonly FieldInfo TreeNodes = Field(typeof(DynamicTree), "nodes");
    private static readonly FieldInfo TreeFreeNodes = Field(typeof(DynamicTree), "freeNodes");
    private static readonly FieldInfo TreeMovedProxies = Field(typeof(DynamicTree), "movedProxies");
    private static readonly FieldInfo TreeSearchQueue = Field(typeof(DynamicTree), "priorityQueue");
    private static readonly FieldInfo TreePairs = Field(typeof(DynamicTree), "potentialPairs");
    private static readonly FieldInfo[] StepLists =
    [
        Field(typeof(World), "sortedContacts"), Field(typeof(World), "islandRanges"),
        Field(typeof(World), "dispatchArbiters"), Field(typeof(World), "retiredArbiters"),
    ];
    private static readonly FieldInfo BrokenArbiters = Field(typeof(World), "brokenArbiters");
    private static readonly FieldInfo Arbiters = Field(typeof(World), "arbiters");
    private static readonly FieldInfo HandleToIsland = Field(typeof(World), "handleToIsland");

    // The island search's scratch lists, one set per thread.
    private static readonly Type IslandHelper = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper") ??
                                                throw new TypeLoadException("Jitter2.Collision.IslandHelper");
    private static readonly FieldInfo[] SearchQueues = [StaticField("leftSearchQueue"), StaticField("rightSearchQueue")];
    private static readonly FieldInfo[] VisitedLists = [StaticField("visitedBodiesLeft"), StaticField("visitedBodiesRight")];

    /// <summary>Contacts a moving body (or a shard) has room for: a piece on the ground and a few others.</summary>
    public const int BodyContactRoom = 32;

    /// <summary>Contacts a shard holding a broad floor has room for: every loose piece and tuft of a collapse on it.</summary>
    public const int FloorContactRoom = 512;

    /// <summary>A static shape at least this wide and deep (in square units) is a broad floor.</summary>
    public const float FloorArea = 400f;

    /// <summary>Moving bodies a moving body touches with room to spare.</summary>
    public const int BodyConnectionRoom = 16;

    /// <summary>Bodies an island has room for; a collapsing house's pile is one island of a dozen or two.</summary>
    public const int IslandRoom = 32;

    /// <summary>Spare islands: a collapse splits and merges islands by the dozen.</summary>
    public const int SpareIslands = 256;

    /// <summary>Bodies an island search visits on each side before its scratch lists grow.</summary>
    public const int SearchRoom = 1024;

    /// <summary>
    /// Slots in the tree's table of the pairs it holds. Jitter2 makes 16,384 and goes over every one of them each step;
    /// a match holds about 1,400 pairs, 2,800 at the most (the match bench), and the table doubles once it is half full.
    /// </summary>
    public const int PairSlots = 8192;

    /// <summary>
    /// A smaller table of held pairs for a new tree, before it holds any: the step's walk over the table costs by its
    /// size. It grows as Jitter2's own does, by doubling once half full.
    /// </summary>
    public static void SizePairTable(World world)
    {
        var pairs = TreePairs.GetValue(world.DynamicTree)!;
        var slots = Field(pairs.GetType(), "Slots", BindingFlags.Instance | BindingFlags.Public);
        if (world.DynamicTree.HashSetInfo.Count != 0) throw new InvalidOperationException("The pair table is in use.");
        slots.SetValue(pairs, Array.CreateInstance(slots.FieldType.GetElementType()!, PairSlots));
    }

    /// <summary>
    /// The tree's pairing step for one node against another (<c>OverlapCheckAdd</c>): called with a leaf first, it
    /// asks the tree filter about the two leaves and holds the pair if the filter lets it.
    /// </summary>
    public static Action<int, int> PairLeaves(World world)
    {
        var method = typeof(DynamicTree).GetMethod("OverlapCheckAdd", Private, [typeof(int), typeof(int)]) ??
                     throw new MissingMethodException(nameof(DynamicTree), "OverlapCheckAdd");
        return method.CreateDelegate<Action<int, int>>(world.DynamicTree);
    }

    /// <summary>
    /// The world's own lists, for as many contacts and moved shapes a step as arbiters are made ahead, and the
    /// island search's lists of the calling thread (the one that steps the world).
    /// </summary>
    public static void SizeWorld(World world, int contacts)
    {
        var shards = (Array)Field(Arbiters.FieldType, "dictionaries").GetValue(Arbiters.GetValue(world))!;
        // The contacts spread over the shards by their keys' hashes: twice an even share each.
        foreach (Dictionary<ArbiterKey, Arbiter> shard in shards) shard.EnsureCapacity(2 * contacts / shards.Length);
        foreach (var field in SearchQueues)
        {
            if (field.GetValue(null) is not Queue<JBody> queue) field.SetValue(null, new Queue<JBody>(SearchRoom));
            else queue.EnsureCapacity(SearchRoom);
        }
        foreach (var field in VisitedLists)
        {
            if (field.GetValue(null) is not List<JBody> list) field.SetValue(null, new List<JBody>(SearchRoom));
            else if (list.Capacity < SearchRoom) list.Capacity = SearchRoom;
        }
        TouchThreadScratch(world);
        foreach (var field in StepLists) SetCapacity(field.GetValue(world)!, contacts);
        EnsureBag(BrokenArbiters.GetValue(world)!, contacts);
        var tree = world.DynamicTree;
        EnsureBag(TreeMovedProxies.GetValue(tree)!, contacts);
        var pool = (Stack<Island>)IslandPool.GetValue(world)!;
        while (pool.Count < SpareIslands)
        {
            var island = new Island();
            ((HashSet<JBody>)IslandBodies.GetValue(island)!).EnsureCapacity(IslandRoom);
            pool.Push(island);
        }
        ((Dictionary<int, int>)HandleToIsland.GetValue(world)!).EnsureCapacity(contacts);
        Grow(world);
    }

    /// <summary>
    /// The narrow phase's solver and the tree's query stack live in the thread that uses them, made on its first
    /// contact and query: the first collapse of a run would pay for them.
    /// </summary>
    private static void TouchThreadScratch(World world)
    {
        var box = new BoxShape(1f);
        NarrowPhase.MprEpa(box, box, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, new JVector(0.5f, 0f, 0f),
            out _, out _, out _, out _);
        var hits = new List<IDynamicTreeProxy>();
        world.DynamicTree.Query(hits, new JBoundingBox(JVector.Zero, JVector.One));
    }

    /// <summary>
    /// For what the world holds now: a free node for every node of the tree, for the shapes that leave it, room for
    /// every node in the search that puts a moved shape back, and room in the step's lookup of awake bodies for every
    /// body.
    /// </summary>
    public static void Grow(World world)
    {
        var tree = world.DynamicTree;
        var nodes = ((Array)TreeNodes.GetValue(tree)!).Length;
        ((Stack<int>)TreeFreeNodes.GetValue(tree)!).EnsureCapacity(nodes);
        // A moved shape's way back into the tree is searched node by node through this queue.
        ((PriorityQueue<int, double>)TreeSearchQueue.GetValue(tree)!).EnsureCapacity(nodes);
        ((Dictionary<int, int>)HandleToIsland.GetValue(world)!).EnsureCapacity(world.RigidBodies.Count);
    }

    /// <summary>Room in a static body's contact set for <paramref name="contacts"/> contacts.</summary>
    public static void SizeStatic(JBody body, int contacts) =>
        ((HashSet<Arbiter>)BodyContacts.GetValue(body)!).EnsureCapacity(contacts);

    /// <summary>Room in the contact set and connection list of a body meant to move, and in its island.</summary>
    public static void SizeMoving(JBody body)
    {
        ((HashSet<Arbiter>)BodyContacts.GetValue(body)!).EnsureCapacity(BodyContactRoom);
        var connections = (List<JBody>)BodyConnections.GetValue(body)!;
        if (connections.Capacity < BodyConnectionRoom) connections.Capacity = BodyConnectionRoom;
        ((HashSet<JBody>)IslandBodies.GetValue(body.Island!)!).EnsureCapacity(IslandRoom);
    }

    private static FieldInfo Field(Type type, string name, BindingFlags flags = Private) =>
        type.GetField(name, flags) ?? throw new MissingFieldException(type.FullName, name);

    private static FieldInfo StaticField(string name) =>
        IslandHelper.GetField(name, BindingFlags.Static | BindingFlags.NonPublic) ?? throw new MissingFieldException(IslandHelper.FullName, name);

    private static void SetCapacity(object list, int capacity)
    {
        var property = list.GetType().GetProperty("Capacity")!;
        if ((int)property.GetValue(list)! < capacity) property.SetValue(list, capacity);
    }

    private static void EnsureBag(object bag, int capacity)
    {
        var ensure = bag.GetType().GetMethod("EnsureCapacity", Private) ??
                     throw new MissingMethodException(bag.GetType().FullName, "EnsureCapacity");
        ensure.Invoke(bag, [capacity]);
    }
}
