namespace Ui;

/// <summary>What a rival means to the player right now: it can eat the player, they bounce apart, or it is prey.</summary>
public enum ThreatLevel
{
    Prey = 0,
    Even = 1,
    Danger = 2,
}
