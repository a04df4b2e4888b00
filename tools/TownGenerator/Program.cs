/*
 * Parses a seed and an output path, plans a town from the scenery of a headless runtime, and
 * writes the records as text. Both options are required, in either order; bad arguments return 2
 * before a runtime is created.
 */
using System.Globalization;
using System.Text;
using Ripsaw.Engine;
using Ripsaw.Tools;

// Writes the towns' placement records for a seed: the same seed always gives the same bytes.
int? seed = null;
string? output = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // A missing or non-numeric value fails the guard and falls to the default case, which
        // names the option itself. A repeated option overwrites the earlier value.
        case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var s):
            seed = s;
            i++;
            break;
        case "--out" when i + 1 < args.Length:
            output = args[++i];
            break;
        default:
            Console.Error.WriteLine($"Unknown or incomplete option '{args[i]}'.");
            Console.Error.WriteLine("Usage: TownGenerator --seed N --out FILE");
            return 2;
    }
}
if (seed is null || output is null)
{
    Console.Error.WriteLine("Usage: TownGenerator --seed N --out FILE");
    return 2;
}

using var runtime = new Runtime(new RuntimeOptions { Seed = seed, Headless = true });
GameSetup.Install(runtime);
var plan = TownPlanner.Plan(GameContent.Of(runtime).Scenery, seed.Value);
// Passing false leaves out the byte order mark.
File.WriteAllText(output, PlacementRecordsFile.Write(plan.Records), new UTF8Encoding(false));
Console.WriteLine($"{output}: {plan.Records.Count} records, {plan.PlacementCount} placements ({plan.GrassCount} grass tufts).");
return 0;
