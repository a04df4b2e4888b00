/*
 * Renders the icon once per size into a folder tree under the given directory, so size 48 lands in
 * hicolor/48x48/apps. Exit code 2 means bad arguments, 1 a failed write and 0 success.
 */
using Ripsaw.Render.Hosting;

// Writes the game's icon as PNG files in the desktop's icon theme layout: OUT/hicolor/NxN/apps/NAME.png.
if (args.Length is < 2 or > 3 || args[0] != "--out")
{
    Console.Error.WriteLine("Usage: IconMaker --out DIR [NAME]   (NAME defaults to ripsaw)");
    return 2;
}
Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
var name = args.Length == 3 ? args[2] : "ripsaw";
int[] sizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];
foreach (var size in sizes)
{
    var folder = Path.Combine(args[1], "hicolor", $"{size}x{size}", "apps");
    Directory.CreateDirectory(folder);
    var file = Path.Combine(folder, name + ".png");
    // The first failure ends the run; sizes already written stay on disk.
    if (!GameIcon.WritePng(file, size))
    {
        Console.Error.WriteLine($"Could not write {file}.");
        return 1;
    }
}
Console.WriteLine($"Wrote {sizes.Length} icons under {Path.Combine(args[1], "hicolor")}.");
return 0;
