namespace Ripsaw.Engine.Hosting;

/// <summary>
/// One row of the command-line table: the option's name, the placeholder of its value (null for a switch), its
/// help line, and what it sets on the parsed options.
/// </summary>
public sealed class CommandLineOption
{
    private readonly Action<CommandLine, OptionValue> _apply;

    private CommandLineOption(string name, string? valueName, string help, Action<CommandLine, OptionValue> apply)
    {
        if (!name.StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"Option {name} must start with --.");
        Name = name;
        ValueName = valueName;
        Help = help;
        _apply = apply;
    }

    public string Name { get; }
    public string? ValueName { get; }
    public string Help { get; }
    public bool TakesValue => ValueName is not null;

    /// <summary>An option without a value, such as --headless.</summary>
    public static CommandLineOption Switch(string name, string help, Action<CommandLine> apply) =>
        new(name, null, help, (c, _) => apply(c));

    /// <summary>An option followed by a value (--frames 12 or --frames=12); read it with <see cref="OptionValue"/>'s helpers.</summary>
    public static CommandLineOption WithValue(string name, string valueName, string help, Action<CommandLine, OptionValue> apply) =>
        new(name, valueName, help, apply);

    internal void Apply(CommandLine target, OptionValue value) => _apply(target, value);

    internal string UsageLine()
    {
        var left = TakesValue ? $"{Name} {ValueName}" : Name;
        return $"  {left,-22}{Help}";
    }
}
