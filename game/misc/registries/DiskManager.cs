namespace Managers;

/// <summary>The registry of every disk, the player's and the bots'.</summary>
public sealed class DiskManager : ItemManager<Disk, DiskManager>
{
}
