using System.Numerics;

namespace Ai.League;

/// <summary>
/// A 64-bit fingerprint of where every disk stands, folded from the exact bits of each position in registry order,
/// so that two runs of one seed can be compared frame by frame without keeping the positions.
/// </summary>
public static class DiskPositionHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Of(IReadOnlyList<Disk> disks)
    {
        var hash = Offset;
        for (var i = 0; i < disks.Count; i++)
        {
            var p = disks[i].Transform.Position;
            hash = Fold(hash, p);
        }
        return hash;
    }

    /// <summary>Folds a list of fingerprints into one, in order.</summary>
    public static ulong Combine(IReadOnlyList<ulong> hashes)
    {
        var hash = Offset;
        for (var i = 0; i < hashes.Count; i++) hash = (hash ^ hashes[i]) * Prime;
        return hash;
    }

    private static ulong Fold(ulong hash, Vector3 p)
    {
        hash = (hash ^ BitConverter.SingleToUInt32Bits(p.X)) * Prime;
        hash = (hash ^ BitConverter.SingleToUInt32Bits(p.Y)) * Prime;
        return (hash ^ BitConverter.SingleToUInt32Bits(p.Z)) * Prime;
    }
}
