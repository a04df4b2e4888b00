/*
 * Follows trails, their colour gradient and particle bursts over simulated frames of 0.02 s. Trail
 * points and particles age only as the test runtime steps, so the expected counts come from
 * lifetime divided by frame length.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;
using Ripsaw.Testing;

namespace Ripsaw.Engine.Tests.Rendering;

public sealed class TrailAndGradientTests
{
    [Fact]
    public void Trail_keeps_only_points_younger_than_its_time()
    {
        using var t = new TestRuntime();
        var o = new SceneObject("Trail");
        var trail = o.AddComponent<TrailRenderer>(r =>
        {
            r.Time = 0.2f;
            r.MinVertexDistance = 0.05f;
        });
        for (var i = 0; i < 30; i++)
        {
            // Moving 0.1 per frame exceeds the minimum distance of 0.05, so every frame may add a
            // point. The last position is 29 × 0.1 = 2.9.
            o.Transform.Position = new Vector3(i * 0.1f, 0, 0);
            t.Step();
        }
        // 0.02 s frames: about ten points are young enough.
        Assert.InRange(trail.PointCount, 9, 12);
        var newest = trail.GetPoint(0, out var age);
        Assert.Equal(2.9f, newest.X, 3);
        Assert.Equal(0f, age, 3);
        trail.GetPoint(trail.PointCount - 1, out var oldest);
        Assert.True(oldest <= 0.2f + 1e-4f);

        // After 20 frames, or 0.4 s, at rest the old points have outlived 0.2 s, and a single
        // point remains.
        for (var i = 0; i < 20; i++) t.Step();
        Assert.Equal(1, trail.PointCount);
    }

    [Fact]
    public void Replacing_the_first_two_colour_keys_keeps_the_alpha_keys()
    {
        using var t = new TestRuntime();
        var trail = new SceneObject("Trail").AddComponent<TrailRenderer>();
        var g = trail.ColorGradient;
        g.SetKeys(new[] { new GradientColorKey(Color.White, 0), new GradientColorKey(Color.White, 1) },
            new[] { new GradientAlphaKey(0.8f, 0), new GradientAlphaKey(0f, 1) });
        trail.ColorGradient = g;

        var blue = new Color(0.2f, 0.4f, 1f);
        var gradient = trail.ColorGradient;
        var keys = gradient.ColorKeys;
        keys[0] = new GradientColorKey(blue, 0f);
        keys[1] = new GradientColorKey(blue, 1f);
        gradient.ColorKeys = keys;
        // The trail must still be white: editing the gradient it handed out has no effect until it
        // is assigned back. Alpha is set to 1 because the start colour carries 0.8.
        Assert.Equal(Color.White, trail.StartColor with { A = 1f });
        trail.ColorGradient = gradient;

        // Halfway between the alpha keys 0.8 and 0 lies 0.4, while both colour keys are blue.
        var mid = trail.Evaluate(0.5f);
        Assert.Equal(blue with { A = 0.4f }, mid);
        Assert.Equal(0.8f, trail.StartColor.A, 4);
    }

    [Fact]
    public void Particles_fly_fall_and_expire()
    {
        using var t = new TestRuntime();
        var o = new SceneObject("Sparks");
        o.Transform.Position = new Vector3(0, 1, 0);
        var burst = o.AddComponent<ParticleBurst>(p =>
        {
            p.BurstCount = 20;
            p.Lifetime = 0.5f;
        });
        t.Step();
        burst.Play();
        Assert.Equal(20, burst.AliveCount);
        // Five frames are 0.1 s, when the sparks are still above their start; after 35 frames, 0.7
        // s have passed and the 0.5 s lifetime is over.
        t.Step(5);
        Assert.All(burst.Alive.ToArray(), p => Assert.True(p.Position.Y > 1f));
        t.Step(30);
        Assert.Equal(0, burst.AliveCount);
    }
}
