/*
 * Follows the spare RigidBody components through their life: two are kept ready, adding a body
 * takes one, and loading a scene fills the stock up again. The scene is registered at the start
 * only so that this load can happen.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Physics;
using Ripsaw.Testing;

namespace Ripsaw.Engine.Tests.Core;

public class ComponentSpareTests
{
    [Fact]
    public void Added_components_come_from_the_spares_a_destroyed_one_is_never_handed_out_again_and_a_load_tops_them_up()
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        rt.Scenes.Register(0, "Town", _ => { });
        var spares = rt.ComponentSpares;
        spares.Keep<RigidBody>(2);
        Assert.Equal(2, spares.Count<RigidBody>());

        var piece = new SceneObject("piece");
        piece.AddComponent<BoxCollider>();
        // The init runs before the body joins the world, as with a fresh instance.
        var first = piece.AddComponent<RigidBody, float>(static (r, mass) => r.Mass = mass, 5f);
        Assert.Equal(1, spares.Count<RigidBody>());
        Assert.Equal(5f, first.Mass);
        t.Step(20);
        Assert.True(piece.Position.Y < 0f, "the body added from the spares falls");

        // Destroying the first body does not put it back: the stock stays at one.
        first.Destroy();
        t.Step(1);
        var second = new SceneObject("second").AddComponent<RigidBody>();
        // The second body took the last spare, so this one has to be made fresh and counts as the
        // single miss.
        var third = new SceneObject("third").AddComponent<RigidBody>();
        Assert.NotSame(first, second);
        Assert.NotSame(first, third);
        Assert.False(first.IsAlive());
        Assert.Equal(0, spares.Count<RigidBody>());
        Assert.Equal(1, spares.Misses<RigidBody>());

        rt.Scenes.LoadSceneNow(0);
        Assert.Equal(2, spares.Count<RigidBody>());
    }
}
