/*
 * Checks that FrameDrawer.SavedRenderScale turns a saved percent into a factor: 50 gives 0.5,
 * while 10 and 500 stop at the bounds 0.25 and 1.
 */
using Ripsaw.Render.Hosting;
using Ripsaw.Testing;

namespace Ripsaw.Render.Tests;

public sealed class RenderScaleSettingTests
{
    [Theory]
    [InlineData(null, 1f)]
    [InlineData(50, 0.5f)]
    [InlineData(10, 0.25f)]
    [InlineData(500, 1f)]
    public void The_saved_render_scale_is_read_in_percent_and_kept_in_range(int? saved, float expected)
    {
        using var t = new TestRuntime();
        // A null row saves nothing, so it tests the default of 1.
        if (saved is { } percent) t.Runtime.Settings.SetInt(FrameDrawer.RenderScaleKey, percent);
        Assert.Equal(expected, FrameDrawer.SavedRenderScale(t.Runtime));
    }
}
