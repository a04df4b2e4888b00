using System.Globalization;
using System.Numerics;
using Managers;
using Ripsaw.Engine;
using Ripsaw.Engine.Ui;

namespace Ripsaw.Bench;

/// <summary>
/// The audio's own work of a frame on a live town, alone, so its allocation is not lost among the rest of the frame:
/// every disk's hum, the game's sounds following the settings and the player, breaks and clicks turned into sounds,
/// a sound of every kind asked for in turn (filling the voices and dropping the weakest), and the voices advancing.
/// </summary>
public static class AudioShare
{
    public static void MeasureAndPrint(string prefix, int frames, Runtime runtime)
    {
        var sounds = GameSounds.Of(runtime);
        var mixer = runtime.Audio;
        var disks = new List<DiskSounds>();
        foreach (var disk in DiskManager.GetItems())
        {
            if (disk.GetComponent<DiskSounds>() is { } s) disks.Add(s);
        }
        Ripsaw.Engine.Demolition.DemolitionBody? piece = null;
        foreach (var tree in TreeManager.GetItems())
        {
            if (tree.DemolitionBodies.Count > 0) piece = tree.DemolitionBodies[0];
        }
        var button = new SceneObject("Bench Button").AddComponent<Button>();
        var ids = Enum.GetValues<SoundId>();
        var startedBefore = mixer.StartedCount;

        void Frame(int i)
        {
            foreach (var d in disks) d.Follow();
            if (i % 3 == 0) sounds.PlayAt(ids[i / 3 % ids.Length], Around(i));
            if (piece is not null && i % 5 == 0) runtime.Physics.Demolition.RaisePieceActivated(piece);
            if (i % 30 == 0) UiSystem.Of(runtime).RaiseClicked(button);
            sounds.FollowTheGame();
            mixer.Update();
        }

        for (var i = 0; i < 120; i++) Frame(i);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) Frame(i);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        button.SceneObject.Destroy();
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"{prefix}alloc_bytes_per_frame: {(double)allocated / frames:F1}"));
        Console.WriteLine(string.Create(inv, $"{prefix}voices_started: {mixer.StartedCount - startedBefore}"));
        Console.WriteLine(string.Create(inv, $"{prefix}voices_playing_at_end: {mixer.ActiveVoices}"));
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var samples = 0;
        foreach (var id in ids) samples += SoundSynth.Make(id).Samples.Length;
        Console.WriteLine(string.Create(inv, $"{prefix}make_every_sound_ms: {watch.Elapsed.TotalMilliseconds:F1}"));
        Console.WriteLine(string.Create(inv, $"{prefix}sound_samples: {samples}"));
    }

    /// <summary>Points scattered round the middle of the town.</summary>
    private static Vector3 Around(int i) => new(i * 7 % 40 - 20, 0f, i * 13 % 40 - 20);
}
