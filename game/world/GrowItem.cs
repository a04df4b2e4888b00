using Ripsaw.Engine;

/// <summary>A piece of scenery that a disk can cut.</summary>
public class GrowItem : Component
{
}
