using Ripsaw.Engine;

/// <summary>A marker placed with the disks in a scene; it holds nothing and does nothing.</summary>
public class DiskNames : Component
{
}
