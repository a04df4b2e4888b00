/*
 * Checks GamepadHaptics through a fake pad that records the pulses sent to it, first disconnected
 * and then connected.
 */
namespace Ripsaw.Engine.Tests.Audio;

public sealed class GamepadHapticsTests
{
    private sealed class FakePad : IRumbleDevice
    {
        /// <summary>
        /// Starts out false, so a new FakePad counts as missing.
        /// </summary>
        public bool IsConnected { get; set; }
        public List<(float Strength, float Seconds)> Pulses { get; } = new();
        public void Vibrate(float strength, float seconds) => Pulses.Add((strength, seconds));
    }

    [Fact]
    public void A_tap_is_a_short_soft_pulse_a_rumble_a_long_strong_one_and_nothing_reaches_a_missing_pad()
    {
        var pad = new FakePad();
        var haptics = new GamepadHaptics(pad);
        haptics.LightTap();
        haptics.LongRumble();
        Assert.Empty(pad.Pulses);

        // The earlier calls must be lost, not held back: connecting the pad and calling both again
        // gives exactly two pulses.
        pad.IsConnected = true;
        haptics.LightTap();
        haptics.LongRumble();
        Assert.Equal(2, pad.Pulses.Count);
        var (tapStrength, tapSeconds) = pad.Pulses[0];
        var (rumbleStrength, rumbleSeconds) = pad.Pulses[1];
        Assert.True(tapStrength < rumbleStrength && tapSeconds < rumbleSeconds);
        Assert.InRange(tapSeconds, 0.01f, 0.1f);
        Assert.InRange(rumbleSeconds, 0.3f, 1.5f);
    }
}
