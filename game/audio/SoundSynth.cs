using Ripsaw.Engine.Audio;

/// <summary>
/// Makes every sound of the game from oscillators, noise and envelopes, at start-up; nothing is read from files.
/// The same id always gives the same samples.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>Loudest sample of every clip; leaves headroom for several voices at once.</summary>
    public const float Peak = 0.8f;

    /// <summary>The hum's loop length: every frequency in it is a whole multiple of 1 ÷ this, so it loops seamlessly.</summary>
    public const float HumLoopSeconds = 0.5f;

    /// <summary>The clip of <paramref name="id"/>, made from its row of <see cref="SoundTable"/>.</summary>
    public static SoundClip Make(SoundId id) => Make(SoundTable.Of(id));

    public static SoundClip Make(SoundDefinition sound)
    {
        var samples = sound.Recipe();
        if (!sound.Loops) FadeEnds(samples);
        Normalise(samples);
        return new SoundClip(sound.Id.ToString(), samples, SampleRate, sound.Loops);
    }

    // A buzzing blade: a saw wave with its teeth's whine above, a slow wobble, and a breath of air.
    internal static float[] SawHum()
    {
        var n = (int)(SampleRate * HumLoopSeconds);
        var s = new float[n];
        var noise = NoiseLoop(n, 0.08f, seed: 11);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var wobble = 1f + 0.15f * MathF.Sin(MathF.Tau * 8f * t);
            var saw = SawWave(110f * t) * 0.5f + SawWave(220f * t) * 0.2f;
            var whine = MathF.Sin(MathF.Tau * 880f * t) * 0.12f + MathF.Sin(MathF.Tau * 1320f * t) * 0.05f;
            s[i] = (saw + whine) * wobble + noise[i] * 0.35f;
        }
        return s;
    }

    internal static float[] GrassCut()
    {
        var n = Samples(0.14f);
        var s = new float[n];
        var noise = new Noise(21);
        var low = 0f;
        for (var i = 0; i < n; i++)
        {
            var x = noise.Next();
            low += 0.35f * (x - low);
            var high = x - low;
            s[i] = high * Envelope(i, n, 0.01f, 2.5f);
        }
        return s;
    }

    // A knock into the trunk, then the rasp of teeth through wood.
    internal static float[] WoodCut()
    {
        var n = Samples(0.28f);
        var s = new float[n];
        var noise = new Noise(31);
        var band = 0f;
        var low = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var knock = MathF.Sin(MathF.Tau * (190f - 80f * t) * t) * MathF.Exp(-t * 30f);
            var x = noise.Next();
            low += 0.5f * (x - low);
            band += 0.2f * (low - band);
            var rasp = (low - band) * (0.6f + 0.4f * SawWave(55f * t)) * Envelope(i, n, 0.02f, 1.6f);
            s[i] = knock * 0.8f + rasp * 1.4f;
        }
        return s;
    }

    // Splintering: a dull thump and a spray of crackles that thin out.
    internal static float[] HouseCrunch()
    {
        var n = Samples(0.4f);
        var s = new float[n];
        var noise = new Noise(41);
        var low = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var x = noise.Next();
            low += 0.25f * (x - low);
            var crackle = noise.Next() > 0.93f - 0.3f * t ? 0f : 1f;
            var body = low * Envelope(i, n, 0.005f, 2.2f) * (0.5f + 0.5f * crackle);
            var thump = MathF.Sin(MathF.Tau * 70f * t) * MathF.Exp(-t * 18f);
            s[i] = body * 1.6f + thump * 0.7f;
        }
        return s;
    }

    // A long low roar with breaking crackles scattered through it.
    internal static float[] HouseCollapse()
    {
        var n = Samples(1.5f);
        var s = new float[n];
        var noise = new Noise(51);
        var low = 0f;
        var lower = 0f;
        var crack = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var x = noise.Next();
            low += 0.08f * (x - low);
            lower += 0.08f * (low - lower);
            if (noise.Next() > 0.9992f) crack = 1f;
            crack *= 0.996f;
            var swell = MathF.Min(1f, t / 0.15f) * MathF.Exp(-t * 1.6f);
            var rumble = MathF.Sin(MathF.Tau * 45f * t) * 0.4f * swell;
            s[i] = lower * 6f * swell + rumble + x * crack * 0.5f;
        }
        return s;
    }

    // Steel on stone: a hiss with a few ringing, inharmonic partials that die away fast.
    internal static float[] WallSparks()
    {
        var n = Samples(0.2f);
        var s = new float[n];
        var noise = new Noise(61);
        var low = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var x = noise.Next();
            low += 0.6f * (x - low);
            var hiss = (x - low) * Envelope(i, n, 0.003f, 3f);
            var ring = (MathF.Sin(MathF.Tau * 2317f * t) + 0.7f * MathF.Sin(MathF.Tau * 3711f * t) +
                        0.5f * MathF.Sin(MathF.Tau * 5123f * t)) * MathF.Exp(-t * 25f);
            s[i] = hiss + ring * 0.35f;
        }
        return s;
    }

    // A bite and a gulp: a crunch over a tone that drops.
    internal static float[] Eat()
    {
        var n = Samples(0.3f);
        var s = new float[n];
        var noise = new Noise(71);
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var f = 620f * MathF.Pow(0.2f, t / 0.3f);
            phase += f / SampleRate;
            var tone = SquareSoft(phase) * Envelope(i, n, 0.005f, 1.2f);
            var bite = noise.Next() * MathF.Exp(-t * 40f);
            s[i] = tone * 0.7f + bite * 0.6f;
        }
        return s;
    }

    // Losing: a wailing saw tone that sinks, after a hard crack.
    internal static float[] Eaten()
    {
        var n = Samples(0.8f);
        var s = new float[n];
        var noise = new Noise(81);
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var f = 320f * MathF.Pow(0.2f, t / 0.8f) * (1f + 0.04f * MathF.Sin(MathF.Tau * 7f * t));
            phase += f / SampleRate;
            var tone = SawWave(phase) * Envelope(i, n, 0.01f, 0.8f);
            var crack = noise.Next() * MathF.Exp(-t * 25f);
            s[i] = tone * 0.7f + crack * 0.7f;
        }
        return s;
    }

    internal static float[] KillTitle()
    {
        var first = Chord([783.99f, 1174.66f], 0.12f, 0.003f);
        var second = Chord([1046.5f, 1567.98f, 2093f], 0.42f, 0.003f);
        var s = new float[first.Length + second.Length];
        first.CopyTo(s, 0);
        second.CopyTo(s, first.Length);
        return s;
    }

    internal static float[] Beep(float frequency, float seconds)
    {
        var n = Samples(seconds);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            s[i] = (MathF.Sin(MathF.Tau * frequency * t) + 0.2f * MathF.Sin(MathF.Tau * 2f * frequency * t)) *
                   Envelope(i, n, 0.004f, 1.5f);
        }
        return s;
    }

    internal static float[] TwoTone(float first, float second, float noteSeconds)
    {
        var a = Beep(first, noteSeconds);
        var b = Beep(second, noteSeconds * 1.4f);
        var s = new float[a.Length + b.Length];
        a.CopyTo(s, 0);
        b.CopyTo(s, a.Length);
        return s;
    }

    internal static float[] Chord(float[] frequencies, float seconds, float attack)
    {
        var n = Samples(seconds);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var v = 0f;
            foreach (var f in frequencies) v += MathF.Sin(MathF.Tau * f * t) + 0.25f * TriangleWave(2f * f * t);
            s[i] = v * Envelope(i, n, attack, 1.4f);
        }
        return s;
    }

    /// <summary>Notes one after another, each ringing on under the next, the last held for <paramref name="tailSeconds"/>.</summary>
    internal static float[] Arpeggio(float[] notes, float stepSeconds, float tailSeconds)
    {
        var step = Samples(stepSeconds);
        var n = step * (notes.Length - 1) + Samples(tailSeconds + stepSeconds);
        var s = new float[n];
        for (var k = 0; k < notes.Length; k++)
        {
            var start = k * step;
            var length = n - start;
            for (var i = 0; i < length; i++)
            {
                var t = (float)i / SampleRate;
                var tone = MathF.Sin(MathF.Tau * notes[k] * t) + 0.3f * TriangleWave(2f * notes[k] * t);
                s[start + i] += tone * Envelope(i, length, 0.004f, 2.2f);
            }
        }
        return s;
    }

    internal static float[] Click(float frequency, float seconds)
    {
        var n = Samples(seconds);
        var s = new float[n];
        var noise = new Noise(91);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            s[i] = (MathF.Sin(MathF.Tau * frequency * t) + 0.3f * noise.Next()) * MathF.Exp(-t * 120f);
        }
        return s;
    }

    internal static float[] Sweep(float from, float to, float seconds)
    {
        var n = Samples(seconds);
        var s = new float[n];
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var f = from + (to - from) * i / n;
            phase += f / SampleRate;
            s[i] = MathF.Sin(MathF.Tau * phase) * Envelope(i, n, 0.003f, 2f);
        }
        return s;
    }

    /// <summary>Noise of length <paramref name="n"/> smoothed by a filter that wraps round, so it loops without a seam.</summary>
    private static float[] NoiseLoop(int n, float smoothing, int seed)
    {
        var noise = new Noise(seed);
        var raw = new float[n];
        for (var i = 0; i < n; i++) raw[i] = noise.Next();
        var s = new float[n];
        var low = 0f;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < n; i++)
            {
                low += smoothing * (raw[i] - low);
                s[i] = low;
            }
        }
        return s;
    }

    private static int Samples(float seconds) => Math.Max(1, (int)(seconds * SampleRate));

    /// <summary>A linear rise over <paramref name="attack"/> seconds, then a fall shaped by <paramref name="curve"/> to 0 at the end.</summary>
    private static float Envelope(int i, int n, float attack, float curve)
    {
        var t = (float)i / SampleRate;
        if (t < attack) return t / attack;
        var rest = (float)(i - attack * SampleRate) / MathF.Max(1f, n - attack * SampleRate);
        return MathF.Pow(MathF.Max(0f, 1f - rest), curve);
    }

    private static float SawWave(float cycles) => 2f * (cycles - MathF.Floor(cycles + 0.5f));

    private static float TriangleWave(float cycles) => 2f * MathF.Abs(SawWave(cycles)) - 1f;

    private static float SquareSoft(float cycles) => MathF.Tanh(4f * MathF.Sin(MathF.Tau * cycles));

    /// <summary>A few milliseconds of fade at both ends, so no sound starts or stops with a click.</summary>
    private static void FadeEnds(float[] samples)
    {
        var fadeIn = Math.Min(samples.Length / 4, Samples(0.002f));
        var fadeOut = Math.Min(samples.Length / 4, Samples(0.012f));
        for (var i = 0; i < fadeIn; i++) samples[i] *= (float)i / fadeIn;
        for (var i = 0; i < fadeOut; i++) samples[samples.Length - 1 - i] *= (float)i / fadeOut;
    }

    private static void Normalise(float[] samples)
    {
        var max = 0f;
        foreach (var v in samples) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0f) return;
        var k = Peak / max;
        for (var i = 0; i < samples.Length; i++) samples[i] *= k;
    }

    /// <summary>White noise from −1 to 1 from a fixed seed (xorshift), so every run makes the same sounds.</summary>
    private struct Noise
    {
        private uint _state;

        public Noise(int seed) => _state = (uint)seed * 2654435761u | 1u;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
