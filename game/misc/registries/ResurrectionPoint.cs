using Managers;
using Ripsaw.Engine;

/// <summary>Marks a place where a dead disk comes back; listed in the registry while switched on.</summary>
public sealed class ResurrectionPoint : Component
{
    protected override void OnEnabled() => ResurrectionManager.AddItem(this);

    protected override void OnDisabled() => ResurrectionManager.RemoveItem(this);
}
