using Ripsaw.Engine;
using Ripsaw.Engine.Ui;

namespace Ui;

/// <summary>One row of the scoreboard: the highlight behind the player's row (first child) and the text (third child).</summary>
public sealed class ScoreboardItem : Component
{
    public SceneObject PlayerBackground = null!;
    public Text MainTitle = null!;

    protected override void OnCreate() => Setup();

    /// <summary>Takes the highlight and the text from the row's children.</summary>
    public void Setup()
    {
        if (Transform.ChildCount < 3) return;
        PlayerBackground = Transform.GetChild(0).SceneObject;
        MainTitle = Transform.GetChild(2).SceneObject.GetComponent<Text>()!;
    }
}
