/*
 * Checks how a label layout resolves overlaps. Labels go in through Add, Solve moves the crowded
 * ones up the screen, and Placed gives a result back by the index in which the label was added.
 * Solve runs before Placed and DrawOrder are read.
 */
using System.Numerics;
using Ripsaw.Engine.Rendering;

namespace Ripsaw.Engine.Tests.Rendering;

public class LabelLayoutTests
{
    /// <summary>
    /// With a height of 20 and a gap of 2, a label that gives way lands 22 above the one it clears:
    /// 100 becomes 78, then 56 in the pile. Reserved room adds to that: 100 − 50 − 22 = 28.
    /// </summary>
    private static readonly Vector2 Size = new(80f, 20f);

    // Labels as (x, y, clear above, priority); where each ends up. y points down the screen.
    public static TheoryData<string, float[][], float[][]> Cases() => new()
    {
        { "apart, both stay", [[0f, 100f, 0f, 0f], [200f, 100f, 0f, 0f]], [[0f, 100f], [200f, 100f]] },
        { "the higher one makes way", [[0f, 100f, 0f, 0f], [30f, 90f, 0f, 0f]], [[0f, 100f], [30f, 78f]] },
        { "priority keeps its place", [[0f, 100f, 0f, 0f], [30f, 90f, 0f, 1f]], [[0f, 68f], [30f, 90f]] },
        { "room above is kept free", [[0f, 100f, 50f, 1f], [10f, 60f, 0f, 0f]], [[0f, 100f], [10f, 28f]] },
        { "a pile stacks up", [[0f, 100f, 0f, 0f], [0f, 100f, 0f, 0f], [0f, 100f, 0f, 0f]], [[0f, 100f], [0f, 78f], [0f, 56f]] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Crowded_labels_move_up_until_none_covers_another(string what, float[][] labels, float[][] placed)
    {
        var layout = new LabelLayout();
        foreach (var l in labels) layout.Add(new Vector2(l[0], l[1]), Size, l[2], (int)l[3]);
        layout.Solve(2f);
        for (var i = 0; i < labels.Length; i++)
        {
            var p = layout.Placed(i);
            Assert.True(Vector2.Distance(new Vector2(placed[i][0], placed[i][1]), p) < 1e-3f, $"{what}: label {i} at {p}");
        }
    }

    [Fact]
    public void The_most_important_label_is_drawn_last_and_a_cleared_layout_starts_empty()
    {
        var layout = new LabelLayout();
        // The x values span only 0 to 39 while a label is 80 wide, so all 40 compete for the same
        // space.
        for (var i = 0; i < 40; i++) layout.Add(new Vector2(i, 100f), Size, 0f, i == 7 ? 1 : 0);
        layout.Solve(2f);
        Assert.Equal(7, layout.DrawOrder(layout.Count - 1));
        layout.Clear();
        Assert.Equal(0, layout.Count);
    }
}
