namespace Ripsaw.Engine.Storage;

/// <summary>
/// Reads the pictures folder from the desktop's user-dirs file ($XDG_CONFIG_HOME/user-dirs.dirs), whose lines look
/// like XDG_PICTURES_DIR="$HOME/Pictures": a path that is absolute or starts with $HOME/, nothing else expanded.
/// </summary>
internal static class UserDirsFile
{
    private const string Key = "XDG_PICTURES_DIR=";
    private const int MaxBytes = 64 * 1024;

    public static string? PicturesFolder(string? configHome, string? home)
    {
        if (configHome is null) return null;
        var path = Path.Combine(configHome, "user-dirs.dirs");
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > MaxBytes) return null;
            foreach (var raw in File.ReadLines(path))
            {
                var line = raw.Trim();
                if (!line.StartsWith(Key, StringComparison.Ordinal)) continue;
                var value = line[Key.Length..].Trim().Trim('"');
                if (value.StartsWith("$HOME/", StringComparison.Ordinal))
                {
                    return home is null ? null : Path.Combine(home, value["$HOME/".Length..]);
                }
                return DataPaths.Absolute(value);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }
}
