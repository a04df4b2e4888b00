using Ripsaw.Engine;

/// <summary>Authoring data for swapping stand-in objects for templates by name; the game never acts on it.</summary>
public sealed class ItemReplacer : Component
{
    public Item[] Items = [];

    public sealed class Item
    {
        public string SearchName = "";
        public SceneObject? Replacement;
        public string[] SimilarNames = [];
    }
}
