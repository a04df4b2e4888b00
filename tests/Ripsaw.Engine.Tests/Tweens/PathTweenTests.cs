/*
 * Covers the curve through a list of points and the tween that moves a transform along it. The
 * first tests examine CatmullRomPath alone: its points, its measured length and its even speed by
 * distance. The last plays a looping path tween in a test runtime and samples the position after
 * each frame.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Tweens;
using Ripsaw.Testing;

namespace Ripsaw.Engine.Tests.Tweens;

public class PathTweenTests
{
    /// <summary>
    /// Three sides of a square, each 4 long; the path is open, so nothing leads from the last point
    /// back to the first.
    /// </summary>
    private static readonly Vector3[] Square =
    {
        new(0, 0, 0), new(4, 0, 0), new(4, 0, 4), new(0, 0, 4),
    };

    [Fact]
    public void Curve_passes_through_every_point()
    {
        var path = new CatmullRomPath(Square, 10);

        // Evaluate takes a segment number and a position within that segment, so four points give
        // segments 0 to 2.
        for (var i = 0; i < Square.Length - 1; i++)
        {
            AssertNear(Square[i], path.Evaluate(i, 0f));
            AssertNear(Square[i + 1], path.Evaluate(i, 1f));
        }
        AssertNear(Square[0], path.PointAtDistanceFraction(0f));
        AssertNear(Square[^1], path.PointAtDistanceFraction(1f));
    }

    /// <summary>
    /// The gaps are 1 and 3 long. Walking by segment would put the halfway mark at x = 1; walking
    /// by distance puts it at x = 2, and each tenth covers 0.4.
    /// </summary>
    [Fact]
    public void Points_on_a_line_are_walked_at_an_even_speed()
    {
        var path = new CatmullRomPath(new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(4, 0, 0) }, 50);

        Assert.Equal(4f, path.Length, 2);
        for (var i = 0; i <= 10; i++)
        {
            Assert.Equal(0.4f * i, path.PointAtDistanceFraction(i / 10f).X, 1);
        }
    }

    [Fact]
    public void Higher_resolution_measures_the_curve_closer()
    {
        var coarse = new CatmullRomPath(Square, 1).Length;
        var fine = new CatmullRomPath(Square, 10).Length;
        var finer = new CatmullRomPath(Square, 200).Length;

        Assert.Equal(12f, coarse, 3); // one straight piece per segment: the polygon
        // The curve bulges beyond the straight lines, so finer pieces measure a longer path.
        Assert.True(fine > coarse);
        Assert.Equal(finer, fine, 1);
    }

    [Fact]
    public void Path_tween_loops_along_the_curve_without_end()
    {
        using var test = new TestRuntime();
        var hand = new SceneObject("hand");
        var tween = hand.Transform.TweenPath(Square, 1.75f, 10).SetEase(Ease.Linear).SetLoops(-1);
        var farthest = 0f;
        var positions = new List<Vector3>();

        // 200 frames of 0.02 s are 4 s, which takes the tween past two full runs of 1.75 s.
        for (var i = 0; i < 200; i++)
        {
            test.Step();
            positions.Add(hand.Transform.Position);
            farthest = MathF.Max(farthest, hand.Transform.Position.Z);
        }

        Assert.True(tween.IsPlaying);
        // The last side lies at Z = 4, so this shows that the object got there and did not just
        // stay near the start.
        Assert.True(farthest > 3.9f);
        Assert.True(Vector3.Distance(Square[0], positions[0]) < 0.2f, $"{positions[0]}");
        // 1.75 s a run: frame 88 (1.76 s) is just past the start of the second run.
        Assert.True(Vector3.Distance(positions[87], Square[0]) < 0.2f, $"{positions[87]}");
        // Index 85 is frame 86, or 1.72 s: 0.03 s before the end of the first run, hence close to
        // the last point.
        Assert.True(Vector3.Distance(positions[85], Square[^1]) < 0.3f, $"{positions[85]}");
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
