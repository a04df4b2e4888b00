/*
 * Checks how a singleton asset is looked up among the loaded assets by its type. Tests add to or
 * remove from LoadedAssets, read TownRecords.I and compare the error messages in the runtime's
 * log. A found asset is kept for later reads while it stays loaded; a failed search is repeated on
 * the next read.
 */
using Misc;
using Ripsaw.Engine;
using Ripsaw.Testing;

namespace Ripsaw.Game.Tests.Shared;

public class DataAssetLookupTests
{
    private sealed class TownRecords : SingletonScriptable<TownRecords>
    {
        public string Label = "";
    }

    /// <summary>
    /// Compared in full with the logged message, so a change of wording in the lookup has to be
    /// made here too.
    /// </summary>
    private const string NotFound =
        "No asset of type \"TownRecords\" has been found in loaded resources. Please create a new one and add it to " +
        "the \"Preloaded Assets\" array in Edit > Project Settings > Player > Other Settings.";

    private const string SeveralFound =
        "There's more than one asset of type \"TownRecords\" loaded in this project. We expect it to have a " +
        "Singleton behaviour. Please remove other assets of that type from this project.";

    private static string[] Errors(TestRuntime t) =>
        t.Runtime.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();

    [Fact]
    public void No_asset_logs_on_every_read_and_a_later_load_is_found()
    {
        using var t = new TestRuntime();
        t.ExpectErrors();
        // An asset of another type must not count as a match.
        LoadedAssets.I.Add("an unrelated asset");

        Assert.Null(TownRecords.I);
        Assert.Null(TownRecords.I);
        Assert.Equal(new[] { NotFound, NotFound }, Errors(t));

        var records = new TownRecords();
        LoadedAssets.I.Add(records);
        // The earlier misses are not remembered: this read finds the new asset and adds no third
        // error.
        Assert.Same(records, TownRecords.I);
        Assert.Equal(2, Errors(t).Length);
    }

    [Fact]
    public void Several_assets_log_once_and_the_first_loaded_is_kept()
    {
        using var t = new TestRuntime();
        t.ExpectErrors();
        var first = new TownRecords { Label = "first" };
        LoadedAssets.I.Add(first);
        LoadedAssets.I.Add(new TownRecords { Label = "second" });

        Assert.Same(first, TownRecords.I);
        // A fresh search would meet both assets and log again, so the single error shows that the
        // first result was kept.
        Assert.Same(first, TownRecords.I);
        Assert.Equal(new[] { SeveralFound }, Errors(t));
    }

    [Fact]
    public void One_asset_is_found_without_a_message_and_looked_up_again_once_unloaded()
    {
        using var t = new TestRuntime();
        var records = new TownRecords();
        LoadedAssets.I.Add(records);
        Assert.Same(records, TownRecords.I);
        Assert.Empty(Errors(t));

        // Unloading the kept asset must end its hold; otherwise the next read would still return
        // it instead of the replacement.
        LoadedAssets.I.Remove(records);
        var replacement = new TownRecords();
        LoadedAssets.I.Add(replacement);
        Assert.Same(replacement, TownRecords.I);
        Assert.Empty(Errors(t));
    }
}
