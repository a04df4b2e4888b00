/*
 * Gives the sample disks their names by index, starting over after the last, so 10 gives "You"
 * again.
 */
namespace Ripsaw.Render.Tests.Sample;

internal static class SampleNames
{
    private static readonly string[] Names = { "You", "Buzz", "Ripley", "Toothy", "Spinner", "Edge", "Whirl", "Sparky", "Notch", "Jag" };

    public static string Get(int i) => Names[i % Names.Length];
}
