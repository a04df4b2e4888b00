using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Ui;

namespace Ui;

/// <summary>Shrinks a card (never grows it) so that it fits in its parent with a little room, in any window shape.</summary>
public sealed class FitInParent : Component
{
    public const float Room = 0.94f;

    private RectTransform _rect = null!;

    protected override void OnCreate() => _rect = SceneObject.GetComponent<RectTransform>()!;

    protected override void OnEnabled() => Fit();

    protected override void OnUpdate() => Fit();

    public void Fit()
    {
        var parent = _rect.ParentRect;
        if (parent is null) return;
        var own = _rect.Size;
        var room = parent.Size * Room;
        if (own.X <= 0f || own.Y <= 0f) return;
        var scale = MathF.Min(1f, MathF.Min(room.X / own.X, room.Y / own.Y));
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
