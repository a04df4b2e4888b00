/*
 * Checks the synthesised clips sample by sample and the table that holds one row per sound. The
 * clip tests run over the enum's values, so a newly added id is covered without a change here. The
 * table test damages a copy of the real rows and expects Index to refuse it.
 */
namespace Ripsaw.Game.Tests.Audio;

public sealed class SoundSynthTests
{
    [Fact]
    public void Every_sound_is_made_short_loud_enough_without_clipping_and_different_from_the_others()
    {
        var made = new Dictionary<SoundId, float[]>();
        foreach (var id in Enum.GetValues<SoundId>())
        {
            var clip = SoundSynth.Make(id);
            Assert.Equal(SoundSynth.SampleRate, clip.SampleRate);
            Assert.Equal(id == SoundId.SawHum, clip.Loop);
            Assert.InRange(clip.Duration, 0.03f, 1.6f);
            var peak = 0f;
            foreach (var v in clip.Samples)
            {
                Assert.False(float.IsNaN(v) || float.IsInfinity(v), $"{id} has a sample that is no number");
                peak = MathF.Max(peak, MathF.Abs(v));
            }
            // Every clip has to reach the same peak to three decimals, which rules out both faint
            // and overdriven ones.
            Assert.Equal(SoundSynth.Peak, peak, 3);
            made[id] = clip.Samples;
        }
        foreach (var (a, sa) in made)
        {
            foreach (var (b, sb) in made)
            {
                // The order of the ids lets each pair be compared once and keeps a clip from being
                // compared with itself.
                if (a < b) Assert.False(sa.AsSpan().SequenceEqual(sb), $"{a} and {b} are the same sound");
            }
        }
    }

    [Fact]
    public void The_same_sound_is_made_the_same_every_time()
    {
        // Any noise in a clip must therefore come from a repeatable source.
        Assert.Equal(SoundSynth.Make(SoundId.HouseCrunch).Samples, SoundSynth.Make(SoundId.HouseCrunch).Samples);
        Assert.Equal(SoundSynth.Make(SoundId.SawHum).Samples, SoundSynth.Make(SoundId.SawHum).Samples);
    }

    [Fact]
    public void An_id_without_a_sound_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundSynth.Make((SoundId)999));
    }

    [Theory]
    [InlineData("missing", "ToggleOff")]
    [InlineData("twice", "Eat")]
    [InlineData("unknown id", "999")]
    public void A_sound_table_that_does_not_give_every_sound_exactly_one_row_is_refused(string fault, string named)
    {
        var rows = SoundTable.Rows.ToList();
        // Each fault must be reported with the id concerned. An undefined enum value prints as its
        // number, so the last row looks for 999.
        switch (fault)
        {
            case "missing": rows.RemoveAll(r => r.Id == SoundId.ToggleOff); break;
            case "twice": rows.Add(SoundTable.Of(SoundId.Eat)); break;
            default: rows.Add(SoundTable.Of(SoundId.Eat) with { Id = (SoundId)999 }); break;
        }
        var error = Assert.Throws<InvalidOperationException>(() => SoundTable.Index(rows));
        Assert.Contains(named, error.Message);
    }
}
