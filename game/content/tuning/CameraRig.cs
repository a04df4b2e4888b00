/// <summary>How the follow camera looks at the town.</summary>
public static class CameraRig
{
    public const float Pitch = 58f;
    public const float Yaw = 0f;
    public const float StartZoom = 12f;
}
