namespace Ripsaw.Engine.Ui;

/// <summary>A picture for an image: a file, or one of the shapes the renderer draws itself.</summary>
public sealed class Sprite
{
    private Sprite(string name, string? file)
    {
        Name = name;
        File = file;
    }

    public string Name { get; }

    /// <summary>The image file, or null for a built-in shape.</summary>
    public string? File { get; }

    public static Sprite Circle { get; } = new("circle", null);
    public static Sprite Ring { get; } = new("ring", null);
    public static Sprite Arrow { get; } = new("arrow", null);
    public static Sprite Star { get; } = new("star", null);

    /// <summary>A triangle pointing along +x of its rectangle (a play sign).</summary>
    public static Sprite Triangle { get; } = new("triangle", null);

    public static Sprite FromFile(string path) => new(Path.GetFileNameWithoutExtension(path), path);

    public override string ToString() => Name;
}
