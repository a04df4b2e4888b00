/*
 * Checks the runtime's layer table in one test: names resolve to numbers and back, an undefined
 * name gives -1, and redefining a number drops its old name.
 */
using Ripsaw.Testing;

namespace Ripsaw.Engine.Tests.Core;

public class LayerTableTests
{
    [Fact]
    public void Layers_are_found_by_name_and_number_and_masks_skip_unknown_names()
    {
        using var test = new TestRuntime(seed: 1);
        var rt = test.Runtime;
        var layers = rt.Layers;
        layers.Define(3, "Ground");
        layers.Define(31, "RigidbodySaw");

        Assert.Equal(0, layers.NameToLayer("Default"));
        Assert.Equal(31, layers.NameToLayer("RigidbodySaw"));
        Assert.Equal(-1, layers.NameToLayer("Nowhere"));
        Assert.Equal(-1, layers.NameToLayer(""));
        Assert.Equal("Ground", layers.LayerToName(3));
        // Layer numbers end at 31, so 32 reads as an empty name here.
        Assert.Equal("", layers.LayerToName(32));
        // The undefined name adds no bit, leaving 8 from layer 3 and the sign bit from layer 31.
        Assert.Equal(1 << 3 | 1 << 31, layers.GetMask("Ground", "Nowhere", "RigidbodySaw"));

        layers.Define(3, "Grass");
        Assert.Equal(-1, layers.NameToLayer("Ground"));
        Assert.Equal(3, layers.NameToLayer("Grass"));
        Assert.Throws<ArgumentOutOfRangeException>(() => new SceneObject("o").Layer = 32);
    }
}
