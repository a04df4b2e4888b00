namespace Replays;

/// <summary>A grass tuft (by its place in the grass registry) that an earlier match of the run had cut.</summary>
/// <param name="State">1 standing again, 2 sunk and waiting to stand up.</param>
/// <param name="StandElapsed">Seconds of the wait to stand up that had gone (when sunk).</param>
public readonly record struct GrassCut(int Index, byte State, double StandElapsed);
