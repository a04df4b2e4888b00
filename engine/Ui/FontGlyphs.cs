namespace Ripsaw.Engine.Ui;

/// <summary>
/// Characters beyond Latin-1 that the game's texts use; the window host loads their glyphs when it opens.
/// Add them before the window opens (for example when the game's content is set up).
/// </summary>
public sealed class FontGlyphs
{
    private readonly SortedSet<char> _extra = new();

    public static FontGlyphs Of(Runtime runtime) => runtime.Services.GetOrCreate<FontGlyphs>();

    public void Add(string characters)
    {
        foreach (var c in characters) _extra.Add(c);
    }

    public string Characters => new(_extra.ToArray());
}
