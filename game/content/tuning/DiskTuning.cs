/// <summary>How disks move and grow: one place for a designer to tune them.</summary>
public static class DiskTuning
{
    public const float MoveSpeed = 6.5f;
    public const float SpeedBySize = 0.55f;
    public const float CollisionSpeed = 3.5f;
    public const float MoveDirectionSpeed = 1.6f;
    public const float RotationSpeed = 900f;
    public const float CollisionRotationSpeed = 1800f;
    public const float AxisRotationSpeed = 90f;

    /// <summary>
    /// Heat per second of contact. A wall pushes the disk off again at once, so grinding one keeps contact for
    /// only a few steps of each push: heat must rise fast for a few seconds of it to make the saw glow plainly.
    /// </summary>
    public const float CollisionHeat = 3f;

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
