using Ripsaw.Engine;

namespace Ui;

/// <summary>Holds a handler that reloads the start-up scene; nothing connects it to a click.</summary>
public sealed class ChangeSceneButton : Component
{
    public void LoadStartupScene() => Runtime.Scenes.LoadScene(0);
}
