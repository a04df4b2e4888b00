namespace Ripsaw.Engine;

// Frame hooks of the runtime's services (timers, frame events, routines, tweens, settings, pool).
public sealed partial class Runtime
{
    partial void InitServices()
    {
    }

    partial void DisposeServices()
    {
    }

    partial void RunPhysicsServices()
    {
    }

    partial void RunUpdateServices()
    {
    }

    partial void RunLateServices()
    {
    }
}
