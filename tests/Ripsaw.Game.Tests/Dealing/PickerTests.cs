using System.Numerics;
using Misc;
using Ripsaw.Testing;

namespace Ripsaw.Game.Tests.Dealing;

public class PickerTests
{
    [Fact]
    public void Names_are_dealt_from_the_shuffled_table_and_start_again_after_the_last()
    {
        using var t = new TestRuntime();
        var picker = PlayerNamePicker.I;
        var dealt = Enumerable.Range(0, 50).Select(_ => picker.GetNextName()).ToArray();
        var round = dealt.Take(24).ToArray();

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
        var table = DiskDealingTables.DiskColors.Select(HtmlColor.Parse).ToArray();

        Assert.Equal(7, dealt.Take(7).Distinct().Count());
        Assert.All(dealt, c => Assert.Contains(c, table));
        Assert.Equal(dealt[0], dealt[7]);
        Assert.Equal(dealt[1], dealt[8]);
        Assert.Equal(dealt[0], dealt[14]);
    }

    [Fact]
    public void A_seeded_run_deals_the_same_names_and_another_seed_deals_others()
    {
        string[] Deal(int seed)
        {
            using var t = new TestRuntime(seed);
            return Enumerable.Range(0, 24).Select(_ => PlayerNamePicker.I.GetNextName()).ToArray();
        }

        Assert.Equal(Deal(3), Deal(3));
        Assert.NotEqual(Deal(3), Deal(4));
    }

    [Theory]
    [InlineData("#FF8080", 255, 128, 128, 255)]
    [InlineData("#5DBAAC", 0x5D, 0xBA, 0xAC, 255)]
    [InlineData("000000", 0, 0, 0, 255)]
    [InlineData("#ffffff80", 255, 255, 255, 128)]
    public void Html_colours_parse_into_components_from_zero_to_one(string text, int r, int g, int b, int a)
    {
        Assert.Equal(new Vector4(r / 255f, g / 255f, b / 255f, a / 255f), HtmlColor.Parse(text));
    }

    [Theory]
    [InlineData("#FF80")]
    [InlineData("#GG8080")]
    [InlineData("")]
    public void Malformed_colour_text_is_rejected(string text)
    {
        Assert.Throws<FormatException>(() => HtmlColor.Parse(text));
    }
}
