/// <summary>The game's sounds.</summary>
public enum SoundId
{
    /// <summary>
    /// GameSounds casts these values to array indexes, counting from 0 here.
    /// </summary>
    SawHum,
    GrassCut,
    WoodCut,
    /// <summary>
    /// Broken props play this too, at pitch 1.25.
    /// </summary>
    HouseCrunch,
    HouseCollapse,
    WallSparks,
    Eat,
    Eaten,
    StageUp,
    KillTitle,
    CountdownBeep,
    CountdownGo,
    Banner30Seconds,
    Banner5Seconds,
    ButtonClick,
    ToggleOn,
    ToggleOff,
    Scoreboard,
    Win,
}
