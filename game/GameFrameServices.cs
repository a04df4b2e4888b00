using Ripsaw.Engine;
using Ripsaw.Engine.Audio;

/// <summary>
/// The game's services in the frame, by phase. Within a phase the order is what each service asks for when it is
/// added: the HUD's timers after the bots think; the game's sounds before the mixer advances.
/// </summary>
public static class GameFrameServices
{
    /// <summary>The bots' state machine manager: one bot thinks per frame.</summary>
    public static readonly FrameServiceKey Bots = new("bots", FramePhase.Update);

    /// <summary>The in-game window's match clock, leader board and banners.</summary>
    public static readonly FrameServiceKey HudTimers = new("hud-timers", FramePhase.Update);

    /// <summary>The arrows to the disks off the screen.</summary>
    public static readonly FrameServiceKey HudArrows = new("hud-arrows", FramePhase.LateUpdate);

    /// <summary>The game's sounds follow the settings, the listener and the frame's breaks.</summary>
    public static readonly FrameServiceKey Sounds = new("game-sounds", FramePhase.LateUpdate);

    /// <summary>The mixer advancing its voices (the engine's own).</summary>
    public static FrameServiceKey Mixer => AudioMixer.Service;

    /// <summary>A match's recording or replay: the player's steering in each physics step.</summary>
    public static readonly FrameServiceKey ReplaySteering = new("replay-steering", FramePhase.PhysicsStep);

    /// <summary>A replay opens the windows the player opened, before the frame's updates.</summary>
    public static readonly FrameServiceKey ReplayEvents = new("replay-events", FramePhase.EarlyUpdate);

    /// <summary>A match's recording or replay: the match's start, each frame's delta and the positions' fingerprint.</summary>
    public static readonly FrameServiceKey ReplayFrames = new("replay-frames", FramePhase.LateUpdate);
}
