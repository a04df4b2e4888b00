using Ripsaw.Engine;

/// <summary>The demolition pieces of a demolishable object.</summary>
public class Tree : Component
{
}
