using Misc;

/// <summary>Turns the player's input into the direction of the disk on the same object.</summary>
public class PlayerController : SingletonMono<PlayerController>
{
}
