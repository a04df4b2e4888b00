/*
 * Tests the easing curves as plain functions from a progress value to an eased value, with no
 * runtime or tween involved. One theory runs over all members of the enum for the rules they
 * share; the others pin chosen curves to known values and check that they do not fall.
 */
using Ripsaw.Engine.Tweens;

namespace Ripsaw.Engine.Tests.Tweens;

public class EasingTests
{
    /// <summary>
    /// Built from the enum itself, so a newly added curve is tested at its ends without editing
    /// this list.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_zero_ends_at_one_and_clamps_outside(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 6);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 6);
        // Compared without a tolerance: outside 0 to 1 the result is exactly the end value, not an
        // extrapolation.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    /// <summary>
    /// The values follow from the usual formulas. At 0.5, OutQuad gives 1 - 0.5² = 0.75, OutCubic 1
    /// - 0.5³ = 0.875, and InSine 1 - cos 45° = 0.29289. Default matches OutQuad.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.Default, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14645f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.86603f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    public void Curves_have_their_shape(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Theory]
    [InlineData(Ease.OutSine)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.OutCirc)]
    [InlineData(Ease.Default)]
    [InlineData(Ease.InSine)]
    public void Curves_rise_monotonically(Ease ease)
    {
        var previous = 0f;
        for (var i = 1; i <= 100; i++)
        {
            var v = Easing.Evaluate(ease, i / 100f);
            // Equal neighbours are allowed; only a drop between samples fails.
            Assert.True(v >= previous, $"{ease} falls at {i / 100f}");
            previous = v;
        }
    }
}
