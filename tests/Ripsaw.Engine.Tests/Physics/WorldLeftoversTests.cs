/*
 * Looks inside Jitter2's world, by reflection, to check who owns the sets and lists that pass from
 * a replaced world to a rebuilt one. The test settles a stack of boxes, notes the contact sets of
 * the old world, rebuilds, and then walks the new world's bodies and islands. It does so twice, so
 * the second round rebuilds a world that itself took leftovers.
 */
using System.Numerics;
using System.Reflection;
using Jitter2;
using Jitter2.Dynamics;
using Ripsaw.Engine.Physics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ripsaw.Engine.Tests.Physics;

/// <summary>
/// A rebuilt world's new bodies and islands take the sized sets and lists the replaced world's left: each goes to one
/// owner only, empty, and an island taking one keeps its members.
/// </summary>
public class WorldLeftoversTests
{
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    private static World JitterWorld(PhysicsWorld physics) =>
        (World)typeof(PhysicsWorld).GetField("_world", Private)!.GetValue(physics)!;

    /// <summary>
    /// Looks the field up by name on the owner's runtime type. A name that no longer matches gives
    /// a null field and the call throws, so a renamed field fails the test instead of passing
    /// unseen.
    /// </summary>
    private static object Member(object owner, string name) => owner.GetType().GetField(name, Private)!.GetValue(owner)!;

    [Fact]
    public void Each_set_of_a_rebuilt_world_has_one_owner_and_each_body_is_in_its_island()
    {
        using var s = new PhysicsScene();
        s.Physics.ReserveSpareBodies(400);
        s.Ground();
        var boxes = new List<SceneObject>();
        for (var i = 0; i < 30; i++)
        {
            var box = s.Box("Box " + i, new Vector3(i % 5 - 2f, 0.31f + i / 5 * 0.62f, 0f), new Vector3(0.6f), 8);
            PhysicsScene.Dynamic(box);
            boxes.Add(box);
        }
        s.Step(20);
        for (var round = 0; round < 2; round++)
        {
            var old = JitterWorld(s.Physics);
            // Gathered before the rebuild, and compared by reference, because the question is
            // whether the very same set object turns up again.
            var oldSets = old.RigidBodies.Select(b => Member(b, "InternalContacts")).ToHashSet(ReferenceEqualityComparer.Instance);
            s.Physics.Rebuild();
            var world = JitterWorld(s.Physics);
            Assert.NotSame(old, world);

            // One set takes in contact sets, connection lists and island body sets alike. Add
            // returns false for an object already seen, which is how a second owner is found.
            var owners = new HashSet<object>(ReferenceEqualityComparer.Instance);
            var reused = 0;
            foreach (var body in world.RigidBodies)
            {
                var contacts = Member(body, "InternalContacts");
                Assert.True(owners.Add(contacts), "a contact set has two bodies");
                Assert.True(owners.Add(Member(body, "InternalConnections")), "a connection list has two bodies");
                if (oldSets.Contains(contacts)) reused++;
                // A set handed on without being emptied would still hold arbiters whose bodies
                // belong to the old world.
                Assert.DoesNotContain(((HashSet<Arbiter>)contacts).Select(a => a.Body1), b => !ReferenceEquals(b.World, world));
                if (body.Island is { } island)
                {
                    Assert.Contains(body, (HashSet<JBody>)Member(island, "InternalBodies"));
                }
            }
            foreach (var island in world.Islands)
            {
                Assert.True(owners.Add(Member(island, "InternalBodies")), "a body set has two islands");
            }
            Assert.True(reused > 400, $"only {reused} bodies took a set of the replaced world");

            // The loose boxes take spare bodies of the new world and settle again.
            s.Step(30);
            Assert.All(boxes, b => Assert.InRange(b.Transform.Position.Y, 0.2f, 4f));
        }
    }
}
