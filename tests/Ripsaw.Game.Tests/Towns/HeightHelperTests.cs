/*
 * Checks that SetHeight puts objects of the searched name at one world height, starting with the
 * helper's own object and reaching down through children of other names.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Testing;

namespace Ripsaw.Game.Tests.Towns;

public class HeightHelperTests
{
    [Fact]
    public void Set_height_moves_every_object_of_the_exact_name_at_any_depth_and_keeps_x_and_z()
    {
        using var t = new TestRuntime();
        var root = new SceneObject("Lamp");
        root.Transform.Position = new Vector3(1f, 5f, 1f);
        var helper = root.AddComponent<HeightHelper>(h =>
        {
            h.SearchName = "Lamp";
            h.Height = 0.25f;
        });
        var child = new SceneObject("Lamp", root.Transform);
        // Under a root at (1, 5, 1) this stands at (3, 8, 0) in the world, so only its y may
        // change, to 0.25.
        child.Transform.LocalPosition = new Vector3(2f, 3f, -1f);
        var deep = new SceneObject("Lamp", new SceneObject("Street", child.Transform).Transform);
        deep.Transform.Position = new Vector3(-4f, 9f, 6f);
        var other = new SceneObject("Lamp Post", root.Transform);
        // Its local position is (0, 7, 0) - (1, 5, 1) = (-1, 2, -1), which must survive the root's
        // move.
        other.Transform.Position = new Vector3(0f, 7f, 0f);

        helper.SetHeight();

        Assert.Equal(new Vector3(1f, 0.25f, 1f), root.Transform.Position);
        Assert.Equal(new Vector3(3f, 0.25f, 0f), child.Transform.Position);
        Assert.Equal(new Vector3(-4f, 0.25f, 6f), deep.Transform.Position);
        // Another name only moves with its parent.
        Assert.Equal(new Vector3(-1f, 2f, -1f), other.Transform.LocalPosition);
    }
}
