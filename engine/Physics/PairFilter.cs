using Jitter2.Collision;

namespace Ripsaw.Engine.Physics;

/// <summary>Hands every broad-phase pair of a step to the world, which applies layers, triggers and kinematic contacts.</summary>
internal sealed class PairFilter : IBroadPhaseFilter
{
    private readonly PhysicsWorld _world;

    public PairFilter(PhysicsWorld world) => _world = world;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        proxyA is ColliderShape a && proxyB is ColliderShape b && _world.FilterPair(a, b);
}
