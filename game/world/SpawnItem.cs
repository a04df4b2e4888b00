using Ripsaw.Engine;

/// <summary>A placement record: a template and every place a copy of it goes, in spawn order.</summary>
public sealed class SpawnItem
{
    public SceneObject TemplateObject = null!;
    public List<TransformStatus> TransformStatuses = new();
}
