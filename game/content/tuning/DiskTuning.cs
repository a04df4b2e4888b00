/// <summary>How the disk template moves and grows: one record for a designer to tune, copied onto every disk.</summary>
public sealed record DiskTuning
{
    /// <summary>The values every disk of the game starts from.</summary>
    public static DiskTuning Standard { get; } = new();

    public float MoveSpeed { get; init; } = 6.5f;
    public float SpeedBySize { get; init; } = 0.55f;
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

    /// <summary>About six stages from scale 1 to above 6; each one cuts heavier scenery than the last.</summary>
    public static GrowStage[] CreateGrowStages() =>
    [
        Stage(1.0f, 0, 0.2f, GameLayers.TreesName, GameLayers.HousesName, GameLayers.BigHousesName, GameLayers.BorderName),
        Stage(1.6f, 60, 0.25f, GameLayers.HousesName, GameLayers.BigHousesName, GameLayers.BorderName),
        Stage(2.4f, 250, 0.3f, GameLayers.BigHousesName, GameLayers.BorderName),
        Stage(3.4f, 700, 0.4f, GameLayers.BigHousesName, GameLayers.BorderName),
        Stage(4.6f, 1600, 0.5f, GameLayers.BorderName),
        Stage(6.4f, 3500, 0.6f, GameLayers.BorderName),
    ];

    private static GrowStage Stage(float scale, int points, float hideShare, params string[] cannotDestroy) => new()
    {
        Scale = scale,
        Points = points,
        RemoveDestroyedObjectFragmentsPercent = hideShare,
        CannotDestroyLayers = cannotDestroy,
    };
}
