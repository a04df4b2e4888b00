/*
 * Turns a finished MatchRecording into one byte array and back. Write and Read walk the same
 * fields in the same order, and no field carries a tag, so a change to one side must be mirrored
 * in the other. Write collects everything in a growing Writer and appends the checksum last. Read
 * checks magic, version and checksum before it decodes the body through a bounds-checked Reader,
 * and each refusal is a ReplayFormatException. ReadFile loads the bytes under a size cap and
 * passes them to Read.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Ripsaw.Engine;

namespace Replays;

/// <summary>
/// The replay file: a magic word, the format and the game's version, then the recording in little-endian binary
/// (frame deltas as differences of their bits, steering run-length coded) and a 64-bit checksum of everything
/// before it. Reading checks every count against a limit before it trusts it, so a damaged or hostile file is
/// refused with a <see cref="ReplayFormatException"/> and never makes the reader allocate or loop without end.
/// </summary>
public static class ReplayFormat
{
    /// <summary>
    /// Read accepts this number only, so raise it whenever the layout of the fields changes.
    /// </summary>
    public const int FormatVersion = 1;
    public const int MaxFileBytes = 8 << 20;
    /// <summary>
    /// Caps the scoreboard rows as well as the disks.
    /// </summary>
    public const int MaxDisks = 64;
    public const int MaxFrames = 1 << 21;
    public const int MaxEvents = 1 << 16;
    /// <summary>
    /// Counted in UTF-8 bytes, not characters; it applies to the game version, disk names and
    /// scoreboard rows alike.
    /// </summary>
    public const int MaxNameBytes = 128;
    public const int MaxGrass = 1 << 16;

    private static readonly byte[] Magic = "RSWREPLY"u8.ToArray();

    /// <summary>
    /// Limits and ranges are applied by Read alone, so the recording must already keep within them
    /// to be playable again.
    /// </summary>
    public static byte[] Write(MatchRecording r)
    {
        var w = new Writer();
        w.Bytes(Magic);
        w.VarUInt(FormatVersion);
        w.Text(r.GameVersion);
        w.Int(r.RunSeed);
        w.Int(r.MatchSeed);
        w.Int(r.DealSeed);
        w.VarInt(r.Town);
        w.VarInt(r.Difficulty);
        var c = r.Clock;
        w.Float(c.GameNow);
        w.Float(c.PhysicsNow);
        w.Float(c.RealNow);
        w.Float(c.StepAccumulator);
        w.VarInt(c.FrameCount);
        w.Float(c.Scale);
        w.Float(c.GameDelta);
        w.Float(c.RealDelta);
        w.VarUInt((ulong)r.Disks.Count);
        foreach (var d in r.Disks)
        {
            w.Text(d.Name);
            w.Float(d.Color.R);
            w.Float(d.Color.G);
            w.Float(d.Color.B);
            w.Float(d.Color.A);
            w.Vector(d.Position);
            w.Quaternion(d.Rotation);
            w.Vector(d.AxisPosition);
            w.Quaternion(d.AxisRotation);
            w.Quaternion(d.ModelRotation);
            w.Float(d.SinceLastCollision);
        }
        // Tufts must come in strictly rising index order, because only the gap to the one before
        // is stored. Starting from -1 makes each gap at least 1: indexes 0, 4, 5 are written as 1,
        // 4, 1.
        w.VarUInt((ulong)r.Grass.Count);
        var lastIndex = -1;
        foreach (var g in r.Grass)
        {
            w.VarUInt((ulong)(g.Index - lastIndex));
            lastIndex = g.Index;
            w.Byte(g.State);
            // Only state 2 is followed by a time; Read makes the same test to know whether eight
            // more bytes belong to this tuft.
            if (g.State == 2) w.Double(g.StandElapsed);
        }
        w.VarUInt((ulong)r.FrameDeltas.Count);
        var previous = 0;
        foreach (var delta in r.FrameDeltas)
        {
            var bits = BitConverter.SingleToInt32Bits(delta);
            // Equal deltas in a row cost one zero byte each. At a steady 1/60 s the first frame
            // takes five bytes, being the difference from 0, and the following ones take one.
            // Subtracting in long keeps the difference from overflowing int.
            w.VarInt((long)bits - previous);
            previous = bits;
        }
        w.VarUInt((ulong)r.Steering.Count);
        // Each run is a four-byte code and a length: A A A B becomes (A, 3), (B, 1). The index
        // moves on by the whole run, which is at least 1, so the loop ends.
        for (var i = 0; i < r.Steering.Count;)
        {
            var code = r.Steering[i];
            var run = 1;
            while (i + run < r.Steering.Count && r.Steering[i + run] == code) run++;
            w.UInt(code);
            w.VarUInt((ulong)run);
            i += run;
        }
        w.VarUInt((ulong)r.Events.Count);
        foreach (var e in r.Events)
        {
            w.VarUInt((ulong)e.Frame);
            w.Byte((byte)e.Kind);
            w.VarInt(e.Value);
        }
        w.VarUInt((ulong)r.Scoreboard.Count);
        foreach (var row in r.Scoreboard) w.Text(row);
        w.ULong(r.Fingerprint);
        // The hash is computed before ULong grows the buffer, so it covers everything except its
        // own eight bytes.
        w.ULong(Checksum(w.Written));
        return w.ToArray();
    }

    /// <summary>Reads a replay made by <paramref name="gameVersion"/>; anything else is refused with the reason.</summary>
    public static MatchRecording Read(ReadOnlySpan<byte> bytes, string gameVersion)
    {
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic))
        {
            throw new ReplayFormatException("it is not a replay file");
        }
        // The version is read before the checksum is verified, so a replay of another version is
        // reported as that and not as damage.
        var reader = new Reader(bytes, Magic.Length);
        var format = reader.VarUInt();
        var version = reader.Text(MaxNameBytes);
        if (format != FormatVersion || version != gameVersion)
        {
            throw new ReplayFormatException($"it was recorded by another version of the game ({Shown(version)}; this is {gameVersion})");
        }
        // Guarantees that cutting off the last eight bytes below leaves at least the magic.
        if (bytes.Length < Magic.Length + 8) throw new ReplayFormatException("the file ends early");
        var body = bytes[..^8];
        if (BinaryPrimitives.ReadUInt64LittleEndian(bytes[^8..]) != Checksum(body))
        {
            throw new ReplayFormatException("it is damaged or cut short (its checksum does not match)");
        }
        // Carries on after the version, but over the body only, so no field can be read out of the
        // checksum.
        reader = new Reader(body, reader.Position);
        // Initializers, like the constructor arguments further down, are evaluated in the order
        // they are written, so rearranging them changes which bytes each one gets.
        var r = new MatchRecording
        {
            GameVersion = version,
            RunSeed = reader.Int(),
            MatchSeed = reader.Int(),
            DealSeed = reader.Int(),
            Town = (int)reader.VarInt(int.MinValue, int.MaxValue),
            Difficulty = (int)reader.VarInt(int.MinValue, int.MaxValue),
        };
        r.Clock = new ClockState(
            reader.Float(0f, float.MaxValue),
            reader.Float(0f, float.MaxValue),
            reader.Float(0f, float.MaxValue),
            reader.Float(0f, Clock.FixedStep * (Clock.MaxStepsPerFrame + 1)),
            reader.VarInt(0, long.MaxValue),
            reader.Float(0f, 100f),
            reader.Float(0f, Clock.MaxFrameDelta * 100f),
            reader.Float(0f, Clock.MaxFrameDelta));
        var disks = reader.Count(MaxDisks, "disks");
        for (var i = 0; i < disks; i++)
        {
            r.Disks.Add(new DiskStart(
                reader.Text(MaxNameBytes),
                new Color(reader.Float(0f, 16f), reader.Float(0f, 16f), reader.Float(0f, 16f), reader.Float(0f, 1f)),
                reader.Vector(),
                reader.Quaternion(),
                reader.Vector(),
                reader.Quaternion(),
                reader.Quaternion(),
                reader.Float(float.MinValue, float.MaxValue)));
        }
        var grass = reader.Count(MaxGrass, "grass tufts");
        var index = -1;
        for (var i = 0; i < grass; i++)
        {
            var step = reader.Count(MaxGrass, "grass tufts");
            // A zero step would repeat the previous tuft. The sum cannot overflow, as both parts
            // are at most MaxGrass.
            if (step == 0 || index + step >= MaxGrass) throw new ReplayFormatException("the grass is damaged");
            index += step;
            var state = reader.Byte();
            if (state is not (1 or 2)) throw new ReplayFormatException("the grass is damaged");
            r.Grass.Add(new GrassCut(index, state, state == 2 ? reader.Double(0, 3600) : 0));
        }
        var frames = reader.Count(MaxFrames, "frames");
        r.FrameDeltas.Capacity = frames;
        long bits = 0;
        for (var i = 0; i < frames; i++)
        {
            // Any two int bit patterns differ by less than 2^32, so this range admits each real
            // difference, and the running sum is checked before the next one is added.
            bits += reader.VarInt(-(1L << 32), 1L << 32);
            // A negative sum would be a float with its sign bit set, so this refuses negative
            // times, -0 included.
            if (bits is < 0 or > int.MaxValue) throw new ReplayFormatException("a frame's time is out of range");
            var delta = BitConverter.Int32BitsToSingle((int)bits);
            // Written as a negated "in range" test so that NaN, which fails both comparisons, is
            // refused too.
            if (!(delta >= 0f && delta <= Clock.MaxFrameDelta)) throw new ReplayFormatException("a frame's time is out of range");
            r.FrameDeltas.Add(delta);
        }
        // Allows one frame's worth of steps beyond the recorded frames; the product is taken in
        // long so that it cannot wrap.
        var steps = reader.Count((long)frames * Clock.MaxStepsPerFrame + Clock.MaxStepsPerFrame, "physics steps");
        r.Steering.Capacity = steps;
        while (r.Steering.Count < steps)
        {
            var code = reader.UInt();
            // A run may not exceed the steps still missing, so the list ends at exactly the
            // announced count.
            var run = reader.Count(steps - r.Steering.Count, "steering steps");
            if (run == 0) throw new ReplayFormatException("the steering is damaged");
            for (var i = 0; i < run; i++) r.Steering.Add(code);
        }
        var events = reader.Count(MaxEvents, "events");
        for (var i = 0; i < events; i++)
        {
            // The frame may equal the frame count, one past the last frame's index: with 100
            // frames, 0 to 100 are accepted.
            var frame = reader.Count(frames, "event frames");
            var kind = (ReplayEventKind)reader.Byte();
            if (kind is not (ReplayEventKind.Hidden or ReplayEventKind.Shown or ReplayEventKind.OpenWindow))
            {
                throw new ReplayFormatException("it holds an event this game does not know");
            }
            r.Events.Add(new ReplayEvent(frame, kind, (int)reader.VarInt(0, 255)));
        }
        var rows = reader.Count(MaxDisks, "scoreboard rows");
        for (var i = 0; i < rows; i++) r.Scoreboard.Add(reader.Text(MaxNameBytes));
        r.Fingerprint = reader.ULong();
        // The fields must use up the body exactly, which also exposes a field that Write emits and
        // Read does not consume.
        if (reader.Position != body.Length) throw new ReplayFormatException("the file has data past its end");
        return r;
    }

    /// <summary>Reads a replay file; a missing, unreadable, oversized or bad file is refused with the reason.</summary>
    public static MatchRecording ReadFile(string path, string gameVersion)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayFormatException("there is no such file");
            if (info.Length > MaxFileBytes) throw new ReplayFormatException($"it is larger than {MaxFileBytes >> 20} MB");
            // Sharing for read and write lets the file open while another process is writing it. A
            // buffer size of 1 turns off the stream's own buffering, as the loop reads straight
            // into the array.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            // One byte more than allowed, so a file that grew after the length check still shows
            // up as too large.
            bytes = new byte[MaxFileBytes + 1];
            var length = 0;
            // A single Read may return fewer bytes than asked for; only 0 means the end of the
            // file.
            while (length < bytes.Length)
            {
                var read = stream.Read(bytes, length, bytes.Length - length);
                if (read == 0) break;
                length += read;
            }
            if (length > MaxFileBytes) throw new ReplayFormatException($"it is larger than {MaxFileBytes >> 20} MB");
            Array.Resize(ref bytes, length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"it cannot be read ({e.Message})");
        }
        return Read(bytes, gameVersion);
    }

    /// <summary>
    /// The version comes from the file and goes into a one-line message, so it is cut after 40
    /// characters.
    /// </summary>
    private static string Shown(string version) => version.Length == 0 ? "no version" : version.Length > 40 ? version[..40] + "..." : version;

    /// <summary>FNV-1a over the bytes.</summary>
    public static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        // The product is meant to wrap at 64 bits; in a checked context it would throw.
        var hash = 14695981039346656037UL;
        foreach (var b in bytes) hash = (hash ^ b) * 1099511628211UL;
        return hash;
    }

    private sealed class Writer
    {
        private byte[] _buffer = new byte[4096];
        private int _length;

        public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

        public byte[] ToArray() => _buffer.AsSpan(0, _length).ToArray();

        /// <summary>
        /// Grows to double the size or to what is needed, whichever is larger: 5000 bytes on top of
        /// 4000 in a 4096 buffer give 9000. Fill the span before the next call, since growing moves
        /// the data to a new array.
        /// </summary>
        private Span<byte> Take(int n)
        {
            if (_length + n > _buffer.Length) Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + n));
            var span = _buffer.AsSpan(_length, n);
            _length += n;
            return span;
        }

        public void Bytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Take(bytes.Length));
        public void Byte(byte b) => Take(1)[0] = b;
        public void UInt(uint v) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), v);
        public void Int(int v) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), v);
        public void ULong(ulong v) => BinaryPrimitives.WriteUInt64LittleEndian(Take(8), v);
        public void Float(float v) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), v);
        public void Double(double v) => BinaryPrimitives.WriteDoubleLittleEndian(Take(8), v);

        /// <summary>
        /// Seven bits per byte, lowest first, with the top bit set while more follow: 300 becomes
        /// AC 02.
        /// </summary>
        public void VarUInt(ulong v)
        {
            while (v >= 0x80)
            {
                Byte((byte)(v | 0x80));
                v >>= 7;
            }
            Byte((byte)v);
        }

        /// <summary>
        /// Folds the sign into the lowest bit, so 0, -1, 1, -2 become 0, 1, 2, 3 and small negative
        /// numbers stay short.
        /// </summary>
        public void VarInt(long v) => VarUInt((ulong)((v << 1) ^ (v >> 63)));

        public void Text(string s)
        {
            var bytes = Encoding.UTF8.GetBytes(s);
            VarUInt((ulong)bytes.Length);
            Bytes(bytes);
        }

        public void Vector(Vector3 v)
        {
            Float(v.X);
            Float(v.Y);
            Float(v.Z);
        }

        public void Quaternion(Quaternion q)
        {
            Float(q.X);
            Float(q.Y);
            Float(q.Z);
            Float(q.W);
        }
    }

    /// <summary>
    /// Reading advances Position in the struct itself, so a helper that takes a Reader by value
    /// would move only its copy.
    /// </summary>
    private ref struct Reader(ReadOnlySpan<byte> bytes, int position)
    {
        private readonly ReadOnlySpan<byte> _bytes = bytes;

        public int Position { get; private set; } = position;

        private ReadOnlySpan<byte> Take(int n)
        {
            if (n < 0 || Position + n > _bytes.Length) throw new ReplayFormatException("the file ends early");
            var span = _bytes.Slice(Position, n);
            Position += n;
            return span;
        }

        public byte Byte() => Take(1)[0];
        public uint UInt() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
        public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
        public ulong ULong() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

        public float Float(float min, float max)
        {
            var v = BinaryPrimitives.ReadSingleLittleEndian(Take(4));
            // The negated form refuses NaN as well, even where the range spans all finite values.
            if (!(v >= min && v <= max)) throw new ReplayFormatException("a value is out of range");
            return v;
        }

        public double Double(double min, double max)
        {
            var v = BinaryPrimitives.ReadDoubleLittleEndian(Take(8));
            if (!(v >= min && v <= max)) throw new ReplayFormatException("a value is out of range");
            return v;
        }

        public ulong VarUInt()
        {
            ulong v = 0;
            // Ten bytes are enough for 64 bits; a tenth byte that still announces another ends in
            // the exception.
            for (var shift = 0; shift < 64; shift += 7)
            {
                var b = Byte();
                v |= (ulong)(b & 0x7F) << shift;
                if ((b & 0x80) == 0) return v;
            }
            throw new ReplayFormatException("a number is damaged");
        }

        public long VarInt(long min, long max)
        {
            var u = VarUInt();
            // Undoes the Writer's folding: 3 gives 1 ^ -1, which is -2.
            var v = (long)(u >> 1) ^ -(long)(u & 1);
            if (v < min || v > max) throw new ReplayFormatException("a value is out of range");
            return v;
        }

        public int Count(long max, string what)
        {
            var n = VarUInt();
            // Compared at full width before narrowing, so 2^32 + 5 is refused instead of turning
            // into 5. The limit passed in must be non-negative and fit an int.
            if (n > (ulong)max) throw new ReplayFormatException($"it claims more {what} than a match can have");
            return (int)n;
        }

        public string Text(int maxBytes)
        {
            var n = Count(maxBytes, "text");
            var bytes = Take(n);
            // Checked first because GetString would quietly replace invalid bytes.
            if (!System.Text.Unicode.Utf8.IsValid(bytes)) throw new ReplayFormatException("a name is not UTF-8 text");
            return Encoding.UTF8.GetString(bytes);
        }

        public Vector3 Vector() => new(Float(-1e6f, 1e6f), Float(-1e6f, 1e6f), Float(-1e6f, 1e6f));

        /// <summary>
        /// Bounds each component only; the length is not normalised or checked.
        /// </summary>
        public Quaternion Quaternion() => new(Float(-2f, 2f), Float(-2f, 2f), Float(-2f, 2f), Float(-2f, 2f));
    }
}
