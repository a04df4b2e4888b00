using Managers;

namespace Ui;

/// <summary>The player's disk: the first registered disk that is the player's.</summary>
internal static class PlayerDisk
{
    public static Disk? Find()
    {
        var disks = DiskManager.GetItems();
        for (var i = 0; i < disks.Count; i++)
        {
            if (disks[i].IsPlayer) return disks[i];
        }
        return null;
    }
}
