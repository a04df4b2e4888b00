using Managers;
using Ripsaw.Engine;
using Ripsaw.Engine.Demolition;

/// <summary>
/// Lists the pieces of a demolishable object (its direct children) and gives each the fade of a loose piece: a
/// second after it is set loose it shrinks away over half a second.
/// </summary>
public class Tree : Component
{
    public const float PieceLifeTime = 1f;
    public const float PieceFadeTime = 0.5f;

    public List<DemolitionBody> DemolitionBodies { get; private set; } = new();

    protected override void OnCreate() => TreeManager.AddItem(this);

    protected override void OnStart()
    {
        DemolitionBodies = new List<DemolitionBody>(Transform.ChildCount);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var body = Transform.GetChild(i).SceneObject.GetComponent<DemolitionBody>();
            if (body is null) continue;
            body.Fade = new FadeSettings
            {
                FadeWhenActivated = true,
                LifeTime = PieceLifeTime,
                FadeType = FadeType.ScaleDown,
                FadeTime = PieceFadeTime,
            };
            DemolitionBodies.Add(body);
        }
    }

    protected override void OnDestroyed() => TreeManager.RemoveItem(this);
}
