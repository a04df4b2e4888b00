using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;

/// <summary>A flat lawn whose vertex colours drift gently, so a big field of grass does not read as one flat sheet.</summary>
public static class LawnMesh
{
    public static Mesh Create(float size, int cells, Color lawn, int seed)
    {
        var random = new Random(seed);
        var coarse = new float[5, 5];
        for (var i = 0; i < 5; i++)
        {
            for (var j = 0; j < 5; j++) coarse[i, j] = (float)random.NextDouble();
        }
        // Vertices are coloured in order, so the fine noise is the same for the same seed.
        return Meshes.Plane(size, size, cells, (u, v) =>
        {
            var broad = Smooth(coarse, u * 4f, v * 4f);
            var fine = (float)random.NextDouble();
            var k = 0.92f + 0.12f * broad + 0.04f * fine;
            return new Color(lawn.R * k, lawn.G * (0.97f + 0.06f * broad), lawn.B * k, 1f);
        }, "Lawn");
    }

    private static float Smooth(float[,] grid, float x, float y)
    {
        var x0 = Math.Min((int)x, 3);
        var y0 = Math.Min((int)y, 3);
        var tx = x - x0;
        var ty = y - y0;
        tx = tx * tx * (3f - 2f * tx);
        ty = ty * ty * (3f - 2f * ty);
        var a = grid[x0, y0] + (grid[x0 + 1, y0] - grid[x0, y0]) * tx;
        var c = grid[x0, y0 + 1] + (grid[x0 + 1, y0 + 1] - grid[x0, y0 + 1]) * tx;
        return a + (c - a) * ty;
    }
}
