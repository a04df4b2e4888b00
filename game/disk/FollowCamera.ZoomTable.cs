/*
 * Pairs a screen shape with the zoom and offset that FollowCamera applies when the window's aspect
 * comes close to it.
 */
namespace Player;

public sealed partial class FollowCamera
{
    /// <summary>A zoom distance and a forward offset for one screen aspect ratio.</summary>
    public struct ZoomByAspectRatioSetting : IComparable
    {
        public int width;
        public int height;
        public float zoomDistance;
        public float zOffset;

        public ZoomByAspectRatioSetting(int width, int height, float zoomDistance, float zOffset)
        {
            this.width = width;
            this.height = height;
            this.zoomDistance = zoomDistance;
            this.zOffset = zOffset;
        }

        /// <summary>
        /// The cast keeps the fraction: 16 by 9 gives 1.778, where integer division would give 1.
        /// </summary>
        public readonly float Aspect() => (float)width / height;

        /// <summary>
        /// Null or another type compares as equal.
        /// </summary>
        public readonly int CompareTo(object? obj) =>
            obj is ZoomByAspectRatioSetting other ? Aspect().CompareTo(other.Aspect()) : 0;
    }
}
