/*
 * Checks that bot names and disk colours are dealt from their tables in a repeating order, and
 * that the runtime's seed decides the order of the names. Each deal runs inside its own
 * TestRuntime, created before a picker is used.
 */
using Ripsaw.Engine;
using Ripsaw.Testing;

namespace Ripsaw.Game.Tests.Dealing;

public class PickerTests
{
    [Fact]
    public void Names_are_dealt_from_the_shuffled_table_and_start_again_after_the_last()
    {
        using var t = new TestRuntime();
        var picker = PlayerNamePicker.I;
        // Two full rounds of 24 and two names more.
        var dealt = Enumerable.Range(0, 50).Select(_ => picker.GetNextName()).ToArray();
        var round = dealt.Take(24).ToArray();

        // Sorting both sides shows that no name is lost or doubled; the next check shows that the
        // order changed.
        Assert.Equal(DiskDealingTables.BotNames.Order(), round.Order());
        Assert.NotEqual(DiskDealingTables.BotNames, round);
        Assert.Equal(dealt[0], dealt[24]);
        Assert.Equal(round.Concat(round).Concat(round.Take(2)), dealt);
    }

    [Fact]
    public void Colours_repeat_from_the_eighth_disk_and_each_is_a_table_colour()
    {
        using var t = new TestRuntime();
        var dealt = Enumerable.Range(0, 15).Select(_ => PlayerColorPicker.I.GetNextColor()).ToArray();
        var table = DiskDealingTables.DiskColors.Select(Color.FromHex).ToArray();

        Assert.Equal(7, dealt.Take(7).Distinct().Count());
        Assert.All(dealt, c => Assert.Contains(c, table));
        Assert.Equal(dealt[0], dealt[7]);
        Assert.Equal(dealt[1], dealt[8]);
        // With seven colours a round, deals 0, 7 and 14 match.
        Assert.Equal(dealt[0], dealt[14]);
        Assert.Contains(new Color(1f, 128 / 255f, 128 / 255f, 1f), dealt);
    }

    [Fact]
    public void A_seeded_run_deals_the_same_names_and_another_seed_deals_others()
    {
        // Deals a full round, so the whole order is compared, and disposes the runtime before the
        // next seed.
        string[] Deal(int seed)
        {
            using var t = new TestRuntime(seed);
            return Enumerable.Range(0, 24).Select(_ => PlayerNamePicker.I.GetNextName()).ToArray();
        }

        Assert.Equal(Deal(3), Deal(3));
        Assert.NotEqual(Deal(3), Deal(4));
    }
}
