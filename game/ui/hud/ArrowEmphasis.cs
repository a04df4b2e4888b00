namespace Ui;

/// <summary>How much an off-screen rival's arrow stands out: what can hurt the player soon shouts, far prey whispers.</summary>
public enum ArrowEmphasis
{
    /// <summary>Prey far away: small and faint.</summary>
    Faint = 0,

    /// <summary>An equal, or prey near enough to chase.</summary>
    Normal = 1,

    /// <summary>A disk that can eat the player.</summary>
    Strong = 2,

    /// <summary>A disk that can eat the player, within its reach and coming this way: large, bright and pulsing.</summary>
    Alarm = 3,
}
