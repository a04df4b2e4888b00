/// <summary>How the follow camera looks at the town.</summary>
public static class CameraRig
{
    /// <summary>
    /// Nearly straight down: with the camera's wide field of view, a lower pitch makes a disk near the bottom of
    /// the screen look much bigger than an equal one near the top, in a game decided by size.
    /// </summary>
    public const float Pitch = 86f;

    public const float Yaw = 0f;
    public const float StartZoom = 12f;
}
