/*
 * Checks how transforms combine with their parents and how Euler angles become rotations and back.
 * The hierarchy tests set local values and read world ones, or the reverse, against results worked
 * out by hand. The Euler tests need no runtime, since EulerMath works on plain values.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Testing;

namespace Ripsaw.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, because rotation and scaling leave small float errors that exact
    /// equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_follows_parents()
    {
        using var test = new TestRuntime(seed: 1);
        var rt = test.Runtime;
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = EulerMath.FromEuler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // The local (0, 0, 1) is scaled to (0, 0, 2), turned by 90 about Y to (2, 0, 0), then
        // moved by 10 along X.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));

        child.Transform.Position = new Vector3(10, 4, 0);
        // Setting a world position solves for the local one: 4 above the parent, divided by its
        // scale of 2, gives 2.
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);

        var before = child.Transform.Position;
        // Detaching keeps the world position and direction, so the local values have to change
        // instead.
        child.Transform.SetParent(null);
        Near(before, child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
    }

    [Fact]
    public void Moving_a_parent_changes_the_world_version_of_its_children()
    {
        using var test = new TestRuntime(seed: 1);
        var rt = test.Runtime;
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        var v = child.Transform.WorldVersion;
        parent.Transform.LocalPosition = Vector3.One;
        Assert.NotEqual(v, child.Transform.WorldVersion);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(15f, 0f, 350f)]
    [InlineData(30f, 200f, 10f)]
    [InlineData(300f, 45f, 90f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = EulerMath.FromEuler(x, y, z);
        var back = EulerMath.FromEuler(EulerMath.ToEuler(q));
        Assert.True(EulerMath.Angle(q, back) < 0.01f);
        // Angles must come back in the 0 to 360 form they went in: 350 stays 350, not -10.
        Near(new Vector3(x, y, z), EulerMath.ToEuler(q));
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        var q = EulerMath.FromEuler(90, 90, 0);
        // X by 90 turns forward to down; Y by 90 then leaves it pointing down.
        Near(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, q));
        var r = EulerMath.FromEuler(0, 90, 90);
        // Z by 90 turns right to up; Y leaves up alone.
        Near(new Vector3(0, 1, 0), Vector3.Transform(Vector3.UnitX, r));
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        using var test = new TestRuntime(seed: 1);
        var rt = test.Runtime;
        var a = new SceneObject("a");
        var b = new SceneObject("b", a.Transform);
        // b already hangs under a, so this would close a loop in the hierarchy; SetParent refuses
        // it by throwing.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}
