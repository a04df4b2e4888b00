using Ripsaw.Engine;

namespace Ui;

/// <summary>One window of a game scene: its type, how it is built under the interface root, and whether it stands the game still.</summary>
public sealed record WindowDefinition(WindowType Type, Func<SceneObject, BaseWindow> Build, bool Pauses = true);
