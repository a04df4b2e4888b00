using System.Text;

// Writes every sound the game makes at start-up as a WAV file, to listen to them without playing a match.
// The game itself never reads these files.
if (args.Length != 2 || args[0] != "--out")
{
    Console.Error.WriteLine("Usage: SoundPreview --out DIRECTORY");
    return 2;
}
var directory = Path.GetFullPath(args[1]);
Directory.CreateDirectory(directory);
foreach (var id in Enum.GetValues<SoundId>())
{
    var clip = SoundSynth.Make(id);
    // A loop is written three times over, so that its seam can be heard.
    var repeats = clip.Loop ? 3 : 1;
    var file = Path.Combine(directory, id + ".wav");
    using var stream = File.Create(file);
    using var w = new BinaryWriter(stream, Encoding.ASCII);
    var dataBytes = clip.Samples.Length * repeats * 2;
    w.Write("RIFF"u8);
    w.Write(36 + dataBytes);
    w.Write("WAVEfmt "u8);
    w.Write(16);
    w.Write((short)1);
    w.Write((short)1);
    w.Write(clip.SampleRate);
    w.Write(clip.SampleRate * 2);
    w.Write((short)2);
    w.Write((short)16);
    w.Write("data"u8);
    w.Write(dataBytes);
    for (var r = 0; r < repeats; r++)
    {
        foreach (var v in clip.Samples) w.Write((short)(Math.Clamp(v, -1f, 1f) * short.MaxValue));
    }
    Console.WriteLine($"{file}: {clip.Duration * repeats:F2} s");
}
return 0;
