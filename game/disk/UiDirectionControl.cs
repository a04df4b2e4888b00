using System.Numerics;
using Ripsaw.Engine;

namespace Player;

/// <summary>
/// The direction indicator under a disk: it keeps a fixed world rotation and a fixed world offset from its disk,
/// whatever the disk's spin and lean, and grows with the disk's stages.
/// </summary>
public sealed class UiDirectionControl : Component
{
    public bool UseRelativePosition = true;
    public bool UseRelativeRotation = true;

    private Vector3 _relativePosition;
    private Quaternion _relativeRotation = Quaternion.Identity;
    private Vector3 _startRelativePosition;

    protected override void OnStart()
    {
        _relativePosition = Transform.LocalPosition;
        _startRelativePosition = _relativePosition;
        _relativeRotation = Transform.LocalRotation;
    }

    protected override void OnLateUpdate()
    {
        if (UseRelativeRotation) Transform.Rotation = _relativeRotation;
        if (UseRelativePosition && Transform.Parent is { } parent) Transform.Position = parent.Position + _relativePosition;
    }

    public void SetScale(float scale)
    {
        var k = scale - 1f;
        Transform.LocalScale = new Vector3(1f + 0.5f * k);
        _relativePosition = _startRelativePosition * (1f + 0.25f * k);
    }
}
