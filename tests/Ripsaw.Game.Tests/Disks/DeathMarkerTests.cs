/*
 * Checks that a disk's markers follow its life: they are hidden one step after Death, while after
 * Resurrect they must be visible at once, since no step runs in between.
 */
namespace Ripsaw.Game.Tests.Disks;

public class DeathMarkerTests
{
    [Fact]
    public void A_dead_disk_hides_its_name_ring_and_star_until_it_comes_back()
    {
        using var f = new DiskFixture();
        var disk = f.Player;
        disk.Death();
        f.Test.Step(1);
        Assert.False(disk.NameText.SceneObject.ActiveInHierarchy);
        Assert.False(disk.UiDirectionControl.SceneObject.ActiveInHierarchy);
        Assert.False(disk.StarObject!.ActiveInHierarchy);

        disk.Resurrect();
        Assert.True(disk.NameText.SceneObject.ActiveInHierarchy);
        Assert.True(disk.UiDirectionControl.SceneObject.ActiveInHierarchy);
        Assert.True(disk.StarObject.ActiveInHierarchy);
    }
}
