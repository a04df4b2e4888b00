using System.Numerics;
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
        var b = new MeshBuilder();
        for (var z = 0; z <= cells; z++)
        {
            for (var x = 0; x <= cells; x++)
            {
                var u = (float)x / cells;
                var v = (float)z / cells;
                var broad = Smooth(coarse, u * 4f, v * 4f);
                var fine = (float)random.NextDouble();
                var k = 0.92f + 0.12f * broad + 0.04f * fine;
                var tint = new Color(lawn.R * k, lawn.G * (0.97f + 0.06f * broad), lawn.B * k, 1f);
                b.AddVertex(new Vector3(-size / 2f + size * u, 0f, -size / 2f + size * v), Vector3.UnitY, tint);
            }
        }
        var row = cells + 1;
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                var i = z * row + x;
                b.AddTriangleIndices(i, i + row, i + row + 1);
                b.AddTriangleIndices(i, i + row + 1, i + 1);
            }
        }
        return b.ToMesh("Lawn");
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
