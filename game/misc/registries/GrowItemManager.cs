namespace Managers;

/// <summary>The registry of every grow item that can still be cut.</summary>
public sealed class GrowItemManager : ItemManager<GrowItem, GrowItemManager>
{
}
