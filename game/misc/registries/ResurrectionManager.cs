namespace Managers;

/// <summary>The registry of every switched-on resurrection point.</summary>
public sealed class ResurrectionManager : ItemManager<ResurrectionPoint, ResurrectionManager>
{
}
