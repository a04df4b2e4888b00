using System.Numerics;

namespace Ui;

/// <summary>
/// Where a disk arrow goes this frame: whether its disk is on screen, and otherwise the tip in canvas units from
/// the bottom left, the on-screen direction towards the disk and the arrow's turn in degrees (0 = right, 90 = up).
/// </summary>
public readonly record struct ArrowPlacement(bool OnScreen, Vector2 Tip, Vector2 Direction, float AngleDegrees);
