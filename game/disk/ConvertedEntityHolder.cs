using System.Numerics;
using Ripsaw.Engine;

/// <summary>Receives a disk's position when the disk reports it; it keeps nothing.</summary>
public sealed class ConvertedEntityHolder : Component
{
    public void SetTranslation(Vector3 newPosition)
    {
        _ = newPosition;
    }
}
