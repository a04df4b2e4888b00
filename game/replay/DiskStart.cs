using System.Numerics;
using Ripsaw.Engine;

namespace Replays;

/// <summary>One disk as the match found it when it started: its dealt name and colour and its pose.</summary>
public readonly record struct DiskStart(
    string Name,
    Color Color,
    Vector3 Position,
    Quaternion Rotation,
    Vector3 AxisPosition,
    Quaternion AxisRotation,
    Quaternion ModelRotation,
    float SinceLastCollision);
