using System.Collections;
using System.Numerics;
using Managers;
using Misc;
using Ripsaw.Engine;

/// <summary>
/// The town's placement records, loaded as a data asset. <see cref="Load"/> copies every template to its placements
/// a slice per frame; grass survives scene loads, so only the first build of a run copies it.
/// </summary>
public sealed class WorldBuilder : SingletonScriptable<WorldBuilder>
{
    /// <summary>Share of all placements copied per frame; the progress bar moves in the same steps.</summary>
    public const float SliceShare = 0.007f;

    public enum SceneType
    {
        First = 0,
        Second = 1,
    }

    public List<SpawnItem> SpawnItems = new();

    /// <summary>A second list of the same form kept with the data; no build reads it.</summary>
    public List<SpawnItem> SpawnItems2 = new();

    /// <summary>
    /// A routine that builds the map: <paramref name="progress"/> gets 0..1 after each slice and 1 at the end, then
    /// <paramref name="complete"/> is called once. <paramref name="sceneType"/> does not change the build.
    /// </summary>
    public IEnumerator Load(Action<float>? progress, SceneType sceneType, Action? complete)
    {
        var runtime = Runtime.Current;
        var grassLoaded = GrassManager.I!.IsGrassLoaded();
        var records = grassLoaded ? WithoutGrass(SpawnItems) : SpawnItems;
        var total = 0;
        foreach (var record in records) total += record.TransformStatuses.Count;

        var spawned = 0;
        var every = (int)MathF.Round(total * SliceShare, MidpointRounding.ToEven);
        var cursor = new Cursor(records);
        // The copies live on: collected a little at a time behind the loading bar, never all at once mid-load.
        var collector = new SliceCollector();
        while (!cursor.IsDone)
        {
            spawned += CopySlice(runtime, cursor, every == 0 ? int.MaxValue : every);
            if (every != 0 && spawned % every == 0)
            {
                progress?.Invoke((float)spawned / total);
                TakeUpStaticMoves(runtime);
                collector.AfterSlice();
                yield return null;
            }
        }

        GrassManager.I!.SetGrassLoaded();
        TakeUpStaticMoves(runtime);
        collector.AfterSlice();
        yield return null;
        yield return null;
        progress?.Invoke(1f);
        complete?.Invoke();
    }

    /// <summary>
    /// The game is paused while the town loads, so the physics world does not step: the static colliders moved
    /// meanwhile (a later visit re-scales the ten thousand kept tufts, a batch a frame) are taken up a slice at a
    /// time here, not all by the first step after the loading (4 ms in one frame).
    /// </summary>
    private static void TakeUpStaticMoves(Runtime runtime) => runtime.Physics.SyncTransforms();

    /// <summary>
    /// Copies up to <paramref name="count"/> placements from the cursor on. The copies' creation callbacks run at the
    /// end of the slice, after each copy got its placed scale.
    /// </summary>
    private static int CopySlice(Runtime runtime, Cursor cursor, int count)
    {
        var copied = 0;
        using (runtime.Batch())
        {
            while (copied < count && !cursor.IsDone)
            {
                var record = cursor.Records[cursor.Record];
                var placement = record.TransformStatuses[cursor.Placement];
                var rotation = Quaternion.Normalize(placement.Rotation);
                var copy = runtime.Instantiate(record.TemplateObject, null, placement.Position, rotation);
                copy.Transform.LocalScale = placement.LocalScale;
                copied++;
                cursor.Advance();
            }
        }
        return copied;
    }

    private static List<SpawnItem> WithoutGrass(List<SpawnItem> records)
    {
        var kept = new List<SpawnItem>(records.Count);
        foreach (var record in records)
        {
            if (record.TemplateObject.GetComponent<Grass>() is null) kept.Add(record);
        }
        return kept;
    }

    /// <summary>Where a build stands: the next placement to copy, skipping records without placements.</summary>
    private sealed class Cursor
    {
        public readonly List<SpawnItem> Records;
        public int Record;
        public int Placement;

        public Cursor(List<SpawnItem> records)
        {
            Records = records;
            Record = 0;
            Placement = 0;
            SkipEmpty();
        }

        public bool IsDone => Record >= Records.Count;

        public void Advance()
        {
            Placement++;
            SkipEmpty();
        }

        private void SkipEmpty()
        {
            while (Record < Records.Count && Placement >= Records[Record].TransformStatuses.Count)
            {
                Record++;
                Placement = 0;
            }
        }
    }
}
