using Ripsaw.Engine;

/// <summary>Marks the collider on its object as wood: a disk grinding it throws chips and wood sparks.</summary>
public class Wood : Component
{
}
