using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;

/// <summary>
/// Keeps a disk's name and star just beyond its rim as the disk grows. The camera looks nearly straight down
/// with north up the screen, so a mark lifted only upwards would sit on the blade: both go north of the disk too.
/// </summary>
public sealed class DiskLabelLift : Component
{
    public const float LiftPerSize = 0.55f;

    /// <summary>How far north of the rim the name sits, and the star beyond the name.</summary>
    public const float NameGap = 0.5f;
    public const float StarGap = 0.85f;

    public Disk Disk = null!;
    public WorldLabel Label = null!;
    public Transform? Star;
    public float LabelHeight = 1.9f;
    public float StarHeight = 2.8f;

    protected override void OnCreate()
    {
        Disk.OnSizeChange += Lift;
        Lift(Disk.Size);
    }

    protected override void OnDestroyed() => Disk.OnSizeChange -= Lift;

    private void Lift(float size)
    {
        var extra = (size - 1f) * LiftPerSize;
        var north = size * 0.5f + NameGap;
        Label.Offset = new Vector3(0f, LabelHeight + extra, north);
        if (Star is not null) Star.LocalPosition = new Vector3(0f, StarHeight + extra, north + StarGap);
    }
}
