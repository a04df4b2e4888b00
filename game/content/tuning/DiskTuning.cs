/// <summary>How the disk template moves and grows: one record for a designer to tune, copied onto every disk.</summary>
public sealed record DiskTuning
{
    /// <summary>The values every disk of the game starts from.</summary>
    public static DiskTuning Standard { get; } = new();

    /// <summary>
    /// Speed up to size 2; each unit of size above adds <see cref="SpeedBySize"/>. With the stage scales below every
    /// stage is faster than the one under it by enough that it catches a disk one stage smaller fleeing straight
    /// within one chase of the bots, starting from inside its reach.
    /// </summary>
    public float MoveSpeed { get; init; } = 6f;

    public float SpeedBySize { get; init; } = 2.6f;
    public float CollisionSpeed { get; init; } = 3.5f;
    public float MoveDirectionSpeed { get; init; } = 1.6f;
    public float RotationSpeed { get; init; } = 900f;
    public float CollisionRotationSpeed { get; init; } = 1800f;
    public float AxisRotationSpeed { get; init; } = 90f;

    /// <summary>
    /// Heat per second of contact. A wall pushes the disk off again at once, so grinding one keeps contact for
    /// only a few steps of each push: heat must rise fast for a few seconds of it to make the saw glow plainly.
    /// </summary>
    public float CollisionHeat { get; init; } = 3f;

    /// <summary>Makes the grow stages afresh for each disk that takes them.</summary>
    public Func<GrowStage[]> GrowStages { get; init; } = CreateGrowStages;

    /// <summary>Sets the disk's tuned fields to these values.</summary>
    public void ApplyTo(Disk disk)
    {
        disk.GrowStages = GrowStages();
        disk.MoveSpeed = MoveSpeed;
        disk.SpeedBySize = SpeedBySize;
        disk.CollisionSpeed = CollisionSpeed;
        disk.MoveDirectionSpeed = MoveDirectionSpeed;
        disk.RotationSpeed = RotationSpeed;
        disk.CollisionRotationSpeed = CollisionRotationSpeed;
        disk.CollisionHeat = CollisionHeat;
        disk.AxisRotationSpeed = AxisRotationSpeed;
    }

    /// <summary>
    /// Six stages from scale 1 to 6. A new disk cuts street furniture, trees and cars, so wherever it starts or
    /// comes back it finds points among the few nearest items; the first stage above also cuts houses, and the
    /// big houses wait for the fourth. The first stage above passes size 2, so that it is already faster.
    /// </summary>
    public static GrowStage[] CreateGrowStages() =>
    [
        Stage(1.0f, 0, 0.2f, GameLayers.HousesName, GameLayers.BigHousesName, GameLayers.BorderName),
        Stage(2.6f, 100, 0.25f, GameLayers.BigHousesName, GameLayers.BorderName),
        Stage(3.3f, 400, 0.3f, GameLayers.BigHousesName, GameLayers.BorderName),
        Stage(4.1f, 1200, 0.4f, GameLayers.BorderName),
        Stage(5.0f, 2600, 0.5f, GameLayers.BorderName),
        Stage(6.0f, 5000, 0.6f, GameLayers.BorderName),
    ];

    private static GrowStage Stage(float scale, int points, float hideShare, params string[] cannotDestroy) => new()
    {
        Scale = scale,
        Points = points,
        RemoveDestroyedObjectFragmentsPercent = hideShare,
        CannotDestroyLayers = cannotDestroy,
    };
}
