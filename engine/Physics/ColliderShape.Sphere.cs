/*
 * Answers support, ray and mass queries for a sphere centred on the origin, reached through
 * LocalSupport, LocalRay and LocalMass when IsBox is false.
 */
using System.Numerics;

namespace Ripsaw.Engine.Physics;

/// <summary>The sphere's own geometry.</summary>
internal sealed partial class ColliderShape
{
    public float Radius => _half.X;

    public bool SetRadius(float radius)
    {
        radius = MathF.Max(radius, 1e-4f);
        if (radius == Radius) return false;
        _half = new Vector3(radius, 0f, 0f);
        return true;
    }

    private Vector3 SphereSupport(Vector3 direction)
    {
        var len = direction.Length();
        // A near-zero direction cannot be normalised, so a fixed surface point stands in.
        return len < 1e-12f ? new Vector3(Radius, 0, 0) : direction * (Radius / len);
    }

    private bool SphereRay(Vector3 origin, Vector3 direction, out Vector3 normal, out float lambda)
    {
        normal = default;
        lambda = 0f;
        var a = direction.LengthSquared();
        var b = Vector3.Dot(origin, direction);
        var c = origin.LengthSquared() - Radius * Radius;
        if (c <= 0f) return true; // the origin is inside: a hit at the start with no normal
        // From outside, a positive b means the ray heads away; a tiny a would spoil the division
        // below.
        if (b > 0f || a < 1e-12f) return false;
        var disc = b * b - a * c;
        if (disc < 0f) return false;
        // The smaller root is the entry: origin (0, 0, -3), direction (0, 0, 1), radius 1 give b =
        // -3, c = 8, lambda = 2.
        lambda = (-b - MathF.Sqrt(disc)) / a;
        normal = Vector3.Normalize(origin + direction * lambda);
        return true;
    }

    private void SphereMass(out Vector3 diagonal, out float mass)
    {
        mass = 4f / 3f * MathF.PI * Radius * Radius * Radius;
        diagonal = new Vector3(0.4f * mass * Radius * Radius);
    }
}
