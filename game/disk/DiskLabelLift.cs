using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;

/// <summary>Keeps a disk's name and star above its blade as the disk grows.</summary>
public sealed class DiskLabelLift : Component
{
    public const float LiftPerSize = 0.55f;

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
        Label.Offset = new Vector3(0f, LabelHeight + extra, 0f);
        if (Star is not null)
        {
            var p = Star.LocalPosition;
            Star.LocalPosition = new Vector3(p.X, StarHeight + extra, p.Z);
        }
    }
}
