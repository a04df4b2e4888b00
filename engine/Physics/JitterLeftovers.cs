using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ripsaw.Engine.Physics;

/// <summary>
/// The sized sets and lists of a world being replaced (its bodies' contact sets and connection lists, its islands'
/// body sets), emptied and handed to the next world's new bodies and islands in place of the ones
/// <see cref="JitterRoom"/> would size for them. A rebuild makes some 500 spare bodies, 128 shards and 256 spare
/// islands; their room was a megabyte made anew at each scene load, all of it alive through the loading frames and
/// copied by two young collections there. An emptied set behaves as a new one whatever its size: it keeps its
/// entries in the order they came.
/// </summary>
/// <remarks>Jitter2 keeps these private: they are reached through <see cref="JitterRoom"/>'s fields.</remarks>
internal sealed class JitterLeftovers
{
    private readonly Stack<HashSet<Arbiter>> _contacts = new();
    private readonly Stack<HashSet<Arbiter>> _floorContacts = new();
    private readonly Stack<List<JBody>> _connections = new();
    private readonly Stack<HashSet<JBody>> _islandBodies = new();

    /// <summary>Sets and lists waiting for the next world's bodies and islands.</summary>
    public int Count => _contacts.Count + _floorContacts.Count + _connections.Count + _islandBodies.Count;

    /// <summary>
    /// Takes the room of every body and island of <paramref name="world"/>, which must not be used again. What the
    /// world before it left and no new body took goes: only one world's leftovers are kept.
    /// </summary>
    public void TakeFrom(World world)
    {
        _contacts.Clear();
        _floorContacts.Clear();
        _connections.Clear();
        _islandBodies.Clear();
        foreach (var body in world.RigidBodies)
        {
            var contacts = (HashSet<Arbiter>)JitterRoom.BodyContacts.GetValue(body)!;
            var room = contacts.EnsureCapacity(0);
            if (room >= JitterRoom.BodyContactRoom)
            {
                contacts.Clear();
                (room >= JitterRoom.FloorContactRoom ? _floorContacts : _contacts).Push(contacts);
            }
            var connections = (List<JBody>)JitterRoom.BodyConnections.GetValue(body)!;
            if (connections.Capacity >= JitterRoom.BodyConnectionRoom)
            {
                connections.Clear();
                _connections.Push(connections);
            }
        }
        foreach (var island in world.Islands) TakeIsland(island);
        foreach (var island in (Stack<Island>)JitterRoom.IslandPool.GetValue(world)!) TakeIsland(island);
    }

    private void TakeIsland(Island island)
    {
        var bodies = (HashSet<JBody>)JitterRoom.IslandBodies.GetValue(island)!;
        if (bodies.EnsureCapacity(0) < JitterRoom.IslandRoom) return;
        bodies.Clear();
        _islandBodies.Push(bodies);
    }

    /// <summary>As <see cref="JitterRoom.SizeStatic"/>, with a leftover set where one is big enough.</summary>
    public void SizeStatic(JBody body, int contacts)
    {
        var from = contacts <= JitterRoom.BodyContactRoom ? _contacts : _floorContacts;
        var own = (HashSet<Arbiter>)JitterRoom.BodyContacts.GetValue(body)!;
        if (contacts <= JitterRoom.FloorContactRoom && own.Count == 0 && own.EnsureCapacity(0) < contacts &&
            from.TryPop(out var set))
        {
            JitterRoom.BodyContacts.SetValue(body, set);
        }
        else
        {
            JitterRoom.SizeStatic(body, contacts);
        }
    }

    /// <summary>
    /// As <see cref="JitterRoom.SizeMoving"/> for a body just made, with leftover sets and lists where there are any.
    /// Its island's members move into the leftover set in their order.
    /// </summary>
    public void SizeMoving(JBody body)
    {
        var contacts = (HashSet<Arbiter>)JitterRoom.BodyContacts.GetValue(body)!;
        if (contacts.Count == 0 && _contacts.TryPop(out var set)) JitterRoom.BodyContacts.SetValue(body, set);
        var connections = (List<JBody>)JitterRoom.BodyConnections.GetValue(body)!;
        if (connections.Count == 0 && _connections.TryPop(out var list)) JitterRoom.BodyConnections.SetValue(body, list);
        var members = (HashSet<JBody>)JitterRoom.IslandBodies.GetValue(body.Island!)!;
        if (members.EnsureCapacity(0) < JitterRoom.IslandRoom && _islandBodies.TryPop(out var bodies))
        {
            foreach (var member in members) bodies.Add(member);
            JitterRoom.IslandBodies.SetValue(body.Island!, bodies);
        }
        // Whatever had no leftover is sized as usual.
        JitterRoom.SizeMoving(body);
    }

    /// <summary>
    /// Fills the world's pool of spare islands up to <see cref="JitterRoom.SpareIslands"/> as
    /// <see cref="JitterRoom.SizeWorld"/> does, giving the new islands leftover body sets while there are any.
    /// </summary>
    public void FillIslandPool(World world)
    {
        var pool = (Stack<Island>)JitterRoom.IslandPool.GetValue(world)!;
        while (pool.Count < JitterRoom.SpareIslands && _islandBodies.TryPop(out var bodies))
        {
            var island = new Island();
            JitterRoom.IslandBodies.SetValue(island, bodies);
            pool.Push(island);
        }
    }
}
