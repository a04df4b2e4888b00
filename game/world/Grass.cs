using Ripsaw.Engine;

/// <summary>A grass tuft that disks knock over.</summary>
public class Grass : Component
{
}
