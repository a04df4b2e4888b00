using System.Security.Cryptography;

namespace Ripsaw.Render.Ui;

/// <summary>
/// The faces that ship with the game (DejaVu Sans, regular and bold, in the fonts folder beside the executable). Each
/// is known by its SHA-256, so a file that was changed or damaged on the way is noticed and the system's fonts are
/// used instead.
/// </summary>
public static class ShippedFonts
{
    public const string FolderName = "fonts";
    public const string RegularName = "DejaVuSans.ttf";
    public const string BoldName = "DejaVuSans-Bold.ttf";

    private const string RegularSha256 = "abdc775b21b1bc470d50c97e790d276f2054b7504e56e5bd3e64f48d68582322";
    private const string BoldSha256 = "0d977336a6d5fba34eab8e3199eb218327161b5143749f802982c2bc34df0c96";

    /// <summary>The folder the game's own fonts are in.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, FolderName);

    public static string FileName(bool bold) => bold ? BoldName : RegularName;

    /// <summary>
    /// Null when <paramref name="data"/>, read from <paramref name="path"/>, is what the game shipped there (or the path
    /// is not one of the shipped files); otherwise what is wrong.
    /// </summary>
    public static string? CheckContent(string path, ReadOnlySpan<byte> data)
    {
        var expected = Path.GetFileName(path) switch
        {
            RegularName => RegularSha256,
            BoldName => BoldSha256,
            _ => null,
        };
        if (expected is null || !string.Equals(Path.GetFileName(Path.GetDirectoryName(path)), FolderName, StringComparison.Ordinal)) return null;
        return Convert.ToHexStringLower(SHA256.HashData(data)) == expected ? null : "it is not the font the game shipped (its checksum differs)";
    }
}
