/// <summary>One stored placement: position (x, y, z), rotation (x, y, z, w) and local scale (x, y, z).</summary>
public sealed class TransformStatusData
{
    public float[]? Position { get; set; }
    public float[]? Rotation { get; set; }
    public float[]? LocalScale { get; set; }
}
