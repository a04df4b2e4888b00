/*
 * Checks the saved values against the settings store beneath them: defaults, key names, number
 * format and survival into a later run. Each test creates a TestRuntime first, because
 * SaveManager.I works on the settings of the current runtime. Values are written through one side
 * and read through the other, which shows that the manager keeps no copy of its own.
 */
using Ripsaw.Testing;

namespace Ripsaw.Game.Tests.Saving;

public class SaveManagerTests
{
    [Fact]
    public void A_fresh_installation_reads_the_defaults()
    {
        using var t = new TestRuntime();
        var save = SaveManager.I;

        Assert.True(save.Vibro.Get());
        Assert.True(save.Sound.Get());
        Assert.Equal(0, save.GameScene.Get());
        Assert.Equal(0, save.Load.Get());
        Assert.Equal(0, save.InGameScore.Get());
        // Reading a default must not write it, so the store is still empty after the five reads.
        Assert.Empty(t.Runtime.Settings.Values);
    }

    [Theory]
    [InlineData("Vibro")]
    [InlineData("Sound")]
    [InlineData("InGameScore")]
    [InlineData("Scene")]
    [InlineData("Load")]
    public void Each_value_writes_under_its_own_key(string key)
    {
        using var t = new TestRuntime();
        var save = SaveManager.I;

        switch (key)
        {
            case "Vibro": save.Vibro.Set(false); break;
            case "Sound": save.Sound.Set(false); break;
            case "InGameScore": save.InGameScore.Set(5); break;
            case "Scene": save.GameScene.Set(5); break;
            case "Load": save.Load.Set(5); break;
        }

        // Switches are stored as integers, so false arrives as 0 while the number values keep
        // their 5.
        var expected = key is "Vibro" or "Sound" ? 0 : 5;
        // Comparing the whole store also catches a write that lands under a second key.
        Assert.Equal(new[] { KeyValuePair.Create(key, expected) }, t.Runtime.Settings.Values);
    }

    [Fact]
    public void Values_read_the_store_on_every_call_and_persist_into_the_next_run()
    {
        var directory = Path.Combine(Path.GetTempPath(), "ripsaw-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new TestRuntime(dataDirectory: directory))
            {
                SaveManager.I.Sound.Set(false);
                Assert.False(SaveManager.I.Sound.Get());
                SaveManager.I.GameScene.Add(1);
                SaveManager.I.GameScene.Add(1);
                // Goes round the save manager, so the 40 read next can only come from the store
                // and not from a cached value.
                first.Runtime.Settings.SetInt("Load", 40);
                Assert.Equal(40, SaveManager.I.Load.Get());
                first.Runtime.Settings.Save();
            }

            using var next = new TestRuntime(dataDirectory: directory);
            Assert.False(SaveManager.I.Sound.Get());
            // Vibro was not set in the first run and still reads its default, while GameScene
            // carries over 0 + 1 + 1 = 2.
            Assert.True(SaveManager.I.Vibro.Get());
            Assert.Equal(2, SaveManager.I.GameScene.Get());
            Assert.Equal(40, SaveManager.I.Load.Get());
        }
        finally
        {
            Directory.Delete(directory, true);
        }
    }

    /// <summary>
    /// The values 2 and -1 rule out a plain "not zero" test.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_switch_is_on_only_when_the_stored_number_is_one(int stored, bool expected)
    {
        using var t = new TestRuntime();
        t.Runtime.Settings.SetInt("Vibro", stored);

        Assert.Equal(expected, SaveManager.I.Vibro.Get());
    }

    [Fact]
    public void Each_property_hands_out_the_same_value_object()
    {
        using var t = new TestRuntime();
        Assert.Same(SaveManager.I.Load, SaveManager.I.Load);
        Assert.Same(SaveManager.I.Vibro, SaveManager.I.Vibro);
        Assert.NotSame(SaveManager.I.Vibro, SaveManager.I.Sound);
    }
}
