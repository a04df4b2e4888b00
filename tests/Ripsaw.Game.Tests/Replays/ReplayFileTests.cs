/*
 * Checks the replay file format: what is written reads back equal, steering codes survive a round
 * trip, and damaged files are refused with a one-line reason. `Sample` builds the recording the
 * file tests start from. For the refusals a function damages the written bytes, or writes a
 * changed recording, and `Read` must throw. The file ends in an 8-byte checksum, so cases aimed at
 * a later check go through `Resealed`, which computes it anew.
 */
using System.Numerics;
using Replays;
using Ripsaw.Engine;
using Ripsaw.Engine.Hosting;

namespace Ripsaw.Game.Tests.Replays;

public class ReplayFileTests
{
    /// <summary>
    /// Gives the fields uneven values so that a mix-up shows: a negative seed, a non-ASCII name, a
    /// grass time with a fraction, and fewer steering codes (250) than frames (300).
    /// </summary>
    private static MatchRecording Sample()
    {
        var r = new MatchRecording
        {
            GameVersion = GameVersion.Text,
            RunSeed = 7,
            MatchSeed = -12,
            DealSeed = 99,
            Town = GameSetup.SecondTownScene,
            Clock = new ClockState(96.5f, 96.48f, 101.25f, 0.013f, 5123, 1f, 1f / 60f, 1f / 60f),
        };
        r.Disks.Add(new DiskStart("Player", new Color(1f, 0.5f, 0f), new Vector3(1, 2, 3), Quaternion.Identity,
            new Vector3(0, 0.61f, 0), Quaternion.Identity, new Quaternion(0, 0.6f, 0, 0.8f), 3.5f));
        r.Disks.Add(new DiskStart("Ånna", new Color(0f, 0.2f, 1f), new Vector3(-4, 0, 9), Quaternion.Identity,
            new Vector3(0, 0.61f, 0), Quaternion.Identity, Quaternion.Identity, 100f));
        r.Grass.Add(new GrassCut(3, 1, 0));
        r.Grass.Add(new GrassCut(4000, 2, 2.25));
        for (var i = 0; i < 300; i++) r.FrameDeltas.Add(i % 7 == 0 ? 0.0171f : 1f / 60f);
        // A hundred frames without steering and then a direction that changes each frame cover
        // both long runs and values that never repeat.
        for (var i = 0; i < 250; i++) r.Steering.Add(i < 100 ? 0u : SteeringCode.Encode(new Vector3(MathF.Cos(i), 0, MathF.Sin(i))));
        r.Events.Add(new ReplayEvent(40, ReplayEventKind.Hidden, 0));
        r.Events.Add(new ReplayEvent(41, ReplayEventKind.OpenWindow, 9));
        r.Scoreboard.Add("120pts Ånna");
        r.Scoreboard.Add("40pts Player");
        r.Fingerprint = 0xDEADBEEF01234567UL;
        return r;
    }

    [Fact]
    public void A_recording_reads_back_as_it_was_written()
    {
        var r = Sample();
        var back = ReplayFormat.Read(ReplayFormat.Write(r), GameVersion.Text);
        // Compared field by field, as the recording holds lists; those are compared by content
        // below.
        Assert.Equal((r.RunSeed, r.MatchSeed, r.DealSeed, r.Town, r.Difficulty, r.Clock, r.Fingerprint),
            (back.RunSeed, back.MatchSeed, back.DealSeed, back.Town, back.Difficulty, back.Clock, back.Fingerprint));
        Assert.Equal(r.Disks, back.Disks);
        Assert.Equal(r.Grass, back.Grass);
        Assert.Equal(r.FrameDeltas, back.FrameDeltas);
        Assert.Equal(r.Steering, back.Steering);
        Assert.Equal(r.Events, back.Events);
        Assert.Equal(r.Scoreboard, back.Scoreboard);
    }

    [Fact]
    public void Steering_codes_decode_to_directions_that_encode_to_them_again()
    {
        // The shortest and longest lengths and the values around the middle of the range, since
        // trying each length with each heading would take far too long.
        var lengths = new[] { 1, 2, 3, 100, 32767, 32768, 65534, SteeringCode.Lengths };
        for (var heading = 0; heading < SteeringCode.Headings; heading++)
        {
            foreach (var length in lengths)
            {
                // The length sits in the upper 16 bits and the heading in the lower 16: length 1
                // with heading 0 is 65536.
                var code = ((uint)length << 16) | (uint)heading;
                var direction = SteeringCode.Decode(code);
                // The small allowance is for float rounding; a decoded direction must otherwise
                // not exceed full deflection.
                Assert.True(direction.Length() <= 1f + 1e-6f);
                Assert.Equal(code, SteeringCode.Encode(direction));
            }
        }
        // A direction with NaN in it counts as no steering, the same code as the zero vector.
        Assert.Equal(0u, SteeringCode.Encode(new Vector3(float.NaN, 0, 1)));
        Assert.Equal(0u, SteeringCode.Encode(Vector3.Zero));
        // Input longer than 1 is cut to full length with its heading kept: (5, 0, 5) is about 7.07
        // long and gets the code of its unit vector.
        Assert.Equal(SteeringCode.Encode(new Vector3(1, 0, 1) / MathF.Sqrt(2)), SteeringCode.Encode(new Vector3(5, 0, 5)));
    }

    /// <summary>
    /// Columns are a label for the failure message, the damage done to a good file, and a part of
    /// the expected reason. Cases built with `With` ignore the bytes they are given and write a
    /// changed recording, so their checksum is right and the value check itself has to refuse them.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damaged => new()
    {
        { "empty", _ => [], "it is not a replay file" },
        { "another file", _ => "{\"settings\": 1}"u8.ToArray(), "it is not a replay file" },
        { "cut short", b => b[..(b.Length * 2 / 3)], "cut short" },
        { "cut inside the header", b => b[..12], "ends early" },
        { "one byte changed", b => Flip(b, b.Length / 2), "damaged" },
        { "another version", b => ReplayFormat.Write(With(r => r.GameVersion = "0.9.0+other")), "another version of the game (0.9.0+other" },
        { "a frame of NaN", b => ReplayFormat.Write(With(r => r.FrameDeltas[5] = float.NaN)), "out of range" },
        { "a frame of ten seconds", b => ReplayFormat.Write(With(r => r.FrameDeltas[5] = 10f)), "out of range" },
        { "a huge count", b => HugeDiskCount(), "more disks than a match can have" },
        { "data past the end", b => Resealed([.. b[..^8], 1, 2, 3]), "data past its end" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_replay_is_refused_with_its_reason(string what, Func<byte[], byte[]> damage, string reason)
    {
        var bytes = damage(ReplayFormat.Write(Sample()));
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFormat.Read(bytes, GameVersion.Text));
        Assert.True(e.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {e.Message}");
        // The reason is shown to the player as a single line, so it must not contain a break.
        Assert.DoesNotContain('\n', e.Message);
    }

    private static MatchRecording With(Action<MatchRecording> change)
    {
        var r = Sample();
        change(r);
        return r;
    }

    /// <summary>
    /// Works on a copy. XOR with a value other than zero changes the byte whatever it held before.
    /// </summary>
    private static byte[] Flip(byte[] b, int at)
    {
        var copy = b.ToArray();
        copy[at] ^= 0x5A;
        return copy;
    }

    /// <summary>The bytes with a fresh checksum, as a hostile file would carry.</summary>
    private static byte[] Resealed(byte[] body)
    {
        // The 8 extra bytes at the end take the checksum, which is computed over the body alone.
        var sealedBytes = new byte[body.Length + 8];
        body.CopyTo(sealedBytes, 0);
        BitConverter.TryWriteBytes(sealedBytes.AsSpan(body.Length), ReplayFormat.Checksum(body));
        return sealedBytes;
    }

    private static byte[] HugeDiskCount()
    {
        var r = Sample();
        // With no disks the count is a single zero byte, which is easy to replace and has no disk
        // data behind it.
        r.Disks.Clear();
        var b = ReplayFormat.Write(r);
        // The disk count (0) follows the clock; put a count of 2^40 in its place.
        var body = b[..^8].ToList();
        // The position is found in the full bytes but used on the body; cutting the checksum off
        // the end does not move it.
        var at = IndexOfDiskCount(b);
        body.RemoveAt(at);
        // Varint bytes carry seven bits each, lowest first. The five 0x80 bytes hold 35 zero bits
        // and say that more follows; 0x20 is 2^5, and 2^5 shifted by 35 is 2^40.
        body.InsertRange(at, [0x80, 0x80, 0x80, 0x80, 0x80, 0x20]);
        return Resealed([.. body]);
    }

    /// <summary>
    /// Must follow the order and widths that `ReplayFormat.Write` uses: a new header field before
    /// the disks moves the count, and the replaced byte would then be a different one.
    /// </summary>
    private static int IndexOfDiskCount(byte[] written)
    {
        // Magic (8), format (1), version text, 3 seeds (12), town and difficulty (1 each), clock floats (4 x 4),
        // frame count (varint), scale and the two deltas (3 x 4).
        var versionLength = System.Text.Encoding.UTF8.GetByteCount(GameVersion.Text);
        // The version text has its byte length in front, one byte below 128 and otherwise two. The
        // sum ends at the first byte of the frame count.
        var at = 8 + 1 + (versionLength < 128 ? 1 : 2) + versionLength + 12 + 2 + 16;
        while ((written[at] & 0x80) != 0) at++;
        // The loop stops on the last byte of the frame count; 5123 takes two bytes, so it moves
        // once. The 1 steps past that byte and the 12 past three floats.
        return at + 1 + 12;
    }
}
