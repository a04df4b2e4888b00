namespace Managers;

/// <summary>The registry of every grass object; it survives scene loads together with the grass.</summary>
public class GrassManager : ItemMonoManager<Grass, GrassManager>
{
    protected override int Capacity => 10000;

    protected override bool IsDontDestroyOnLoad => true;
}
