/// <summary>
/// What a difficulty level changes, as modifiers on top of the bots' tuning values: a factor on every grow stage's
/// speed, and grow stages the bots start the match with.
/// </summary>
public readonly record struct DifficultyModifiers(float BotSpeedFactor, int BotHeadStartStages);
