/*
 * Builds a wall as a single mesh centred on the origin out of overlapping boxes.
 * SandboxScene.Block uses it for blocks on the border layer and gives the collider the bare size,
 * so the plinth, joints and coping stick out slightly past what is solid.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;

/// <summary>
/// What no stage can cut looks like a wall, never like a house: a dark plinth, panels with joints down both long
/// faces, and a pale coping along the top.
/// </summary>
public static class WallMesh
{
    public const float JointSpacing = 1.6f;
    public const float CapHeight = 0.12f;
    public const float PlinthHeight = 0.16f;

    public static Mesh Create(Vector3 size, Color color)
    {
        var b = new MeshBuilder();
        var half = size * 0.5f;
        b.AddBox(Vector3.Zero, size, color);
        b.AddBox(new Vector3(0f, -half.Y + PlinthHeight * 0.5f, 0f), new Vector3(size.X + 0.04f, PlinthHeight, size.Z + 0.04f),
            MeshBuilder.Shade(color, 0.62f));
        // Sunk 0.02 into the body so no gap shows; the finished mesh stands 0.1 taller than
        // size.Y.
        b.AddBox(new Vector3(0f, half.Y + CapHeight * 0.5f - 0.02f, 0f), new Vector3(size.X + 0.12f, CapHeight, size.Z + 0.12f),
            MeshBuilder.Shade(color, 1.18f));
        var alongX = size.X >= size.Z;
        var length = alongX ? size.X : size.Z;
        // Rounding down stretches the panels to fill the length: 5 units give 3 panels with joints
        // at -0.83 and 0.83. Below 3.2 units there are none.
        var joints = (int)MathF.Floor(length / JointSpacing);
        var jointHeight = size.Y - PlinthHeight - 0.04f;
        var jointY = -half.Y + PlinthHeight + jointHeight * 0.5f;
        var joint = MeshBuilder.Shade(color, 0.72f);
        for (var i = 1; i < joints; i++)
        {
            var at = -length * 0.5f + i * length / joints;
            for (var side = -1; side <= 1; side += 2)
            {
                if (alongX)
                {
                    b.AddBox(new Vector3(at, jointY, side * (half.Z + 0.005f)), new Vector3(0.06f, jointHeight, 0.02f), joint);
                }
                else
                {
                    b.AddBox(new Vector3(side * (half.X + 0.005f), jointY, at), new Vector3(0.02f, jointHeight, 0.06f), joint);
                }
            }
        }
        return b.ToMesh("wall");
    }
}
