namespace Ripsaw.Engine.Tests;

/// <summary>Tests that run with no other test beside them: they count what their thread allocates.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "Alone";
}
