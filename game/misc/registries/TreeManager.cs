namespace Managers;

/// <summary>The registry of every demolishable tree.</summary>
public sealed class TreeManager : ItemManager<Tree, TreeManager>
{
}
