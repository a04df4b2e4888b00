namespace Replays;

/// <summary>What the player did besides steering, in the match frame it happened in.</summary>
public enum ReplayEventKind : byte
{
    /// <summary>The window was hidden (minimised, focus lost) before this frame.</summary>
    Hidden = 1,

    /// <summary>The window was shown again before this frame.</summary>
    Shown = 2,

    /// <summary>A window the player opened in this frame (back from the death window, the pause menu, ...).</summary>
    OpenWindow = 3,
}

/// <summary>One event of a replay: its kind, the match frame (0 is the first frame after the start) and its value.</summary>
public readonly record struct ReplayEvent(int Frame, ReplayEventKind Kind, int Value);
