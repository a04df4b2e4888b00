namespace Ui;

/// <summary>Listeners of a switch, called with its new state, in the order they were added.</summary>
public sealed class ToggleClickedEvent
{
    private readonly List<Action<bool>> _listeners = new();

    public void AddListener(Action<bool> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<bool> listener) => _listeners.Remove(listener);

    public void Invoke(bool isOn)
    {
        for (var i = 0; i < _listeners.Count; i++) _listeners[i](isOn);
    }
}
