/*
 * Starts a headless runtime, names the layers the physics tests use and offers short helpers for
 * ground, boxes, spheres and bodies. Create it before any scene object, because objects are made
 * without being handed a runtime. A box or sphere is static until Kinematic or Dynamic adds a body
 * to it. Disposing the scene disposes the runtime.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Physics;
using Ripsaw.Testing;

namespace Ripsaw.Engine.Tests.Physics;

/// <summary>A headless runtime with helpers to build small physics fixtures.</summary>
public sealed class PhysicsScene : IDisposable
{
    public PhysicsScene()
    {
        Test = new TestRuntime();
        Runtime.Layers.Define(3, "Ground");
        Runtime.Layers.Define(8, "Scenery");
        Runtime.Layers.Define(9, "Grass");
    }

    public TestRuntime Test { get; }
    public Runtime Runtime => Test.Runtime;
    public PhysicsWorld Physics => Runtime.Physics;

    public void Step(int frames = 1) => Test.Step(frames);

    public SceneObject Ground(float top = 0f)
    {
        var o = new SceneObject("Ground") { Layer = 3 };
        // The slab is one unit thick, so its centre lies half a unit below the wanted surface: top
        // 0 gives a centre at -0.5.
        o.Transform.Position = new Vector3(0, top - 0.5f, 0);
        o.AddComponent<BoxCollider>(b => b.Size = new Vector3(100, 1, 100));
        return o;
    }

    public SceneObject Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false,
        Transform? parent = null)
    {
        var o = new SceneObject(name, parent) { Layer = layer };
        // Position is set after parenting and is in world space, so a child lands at the given
        // point wherever its parent is.
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>(b =>
        {
            b.Size = size;
            b.IsTrigger = trigger;
        });
        return o;
    }

    public SceneObject Sphere(string name, Vector3 position, float radius, int layer = 0, bool trigger = false,
        Transform? parent = null)
    {
        var o = new SceneObject(name, parent) { Layer = layer };
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>(s =>
        {
            s.Radius = radius;
            s.IsTrigger = trigger;
        });
        return o;
    }

    /// <summary>
    /// Returns the body so that a test can set more on it, such as BlockedByLayers.
    /// </summary>
    public static RigidBody Kinematic(SceneObject o, float mass = 1f) =>
        o.AddComponent<RigidBody>(r =>
        {
            r.IsKinematic = true;
            r.Mass = mass;
        });

    public static RigidBody Dynamic(SceneObject o, float mass = 1f) => o.AddComponent<RigidBody>(r => r.Mass = mass);

    public void Dispose() => Test.Dispose();
}
