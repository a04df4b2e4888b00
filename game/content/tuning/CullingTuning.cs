/// <summary>How far from the disks the town keeps its trees and houses switched on.</summary>
public static class CullingTuning
{
    /// <summary>
    /// Far-from-player distance. The tree sweep compares squared distances with this value itself, so trees stay
    /// on within its square root (about 36 units: past the corners of a landscape window at the widest zoom).
    /// </summary>
    public const float FarDistance = 1300f;

    /// <summary>Trees within the square root of this (about 7 units) of a bot stay on, so bots find food.</summary>
    public const float AiFarDistance = 50f;
}
