using Ripsaw.Engine;

/// <summary>An authoring aid: puts every object below this one that has a given name at a given height.</summary>
public sealed class HeightHelper : Component
{
    public string SearchName = "";
    public float Height;

    /// <summary>Sets the world height of this object and each descendant named exactly <see cref="SearchName"/>.</summary>
    public void SetHeight() => SetHeight(Transform);

    private void SetHeight(Transform t)
    {
        if (t.SceneObject.Name == SearchName) t.Position = t.Position with { Y = Height };
        for (var i = 0; i < t.ChildCount; i++) SetHeight(t.GetChild(i));
    }
}
