using System.Reflection;

namespace Ripsaw.Engine.Hosting;

/// <summary>The game's version and the commit it was built from, as the build stamped them into the executable.</summary>
public static class GameVersion
{
    /// <summary>For example "Ripsaw 1.0.0 (commit 5f9d248)".</summary>
    public static string Text { get; } = Describe(
        (Assembly.GetEntryAssembly() ?? typeof(GameVersion).Assembly).GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>The text for an informational version such as "1.0.0+5f9d2482d2…" (the commit after the plus).</summary>
    public static string Describe(string? informationalVersion)
    {
        var version = informationalVersion ?? "unknown";
        var plus = version.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0) return $"Ripsaw {version} (commit unknown)";
        var commit = version[(plus + 1)..];
        return $"Ripsaw {version[..plus]} (commit {(commit.Length > 7 ? commit[..7] : commit)})";
    }
}
