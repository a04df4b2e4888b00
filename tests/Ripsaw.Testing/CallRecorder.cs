/*
 * Turns the lifecycle, trigger and contact callbacks of a component into text entries, so a test
 * can assert which ran and in what order. Each override passes its short name to one method, which
 * appends to the log and then calls the test's hook.
 */
using Ripsaw.Engine;
using Ripsaw.Engine.Physics;

namespace Ripsaw.Testing;

/// <summary>A component that writes each lifecycle call it receives into a shared log, as "name.Call".</summary>
public class CallRecorder : Component
{
    /// <summary>
    /// Give several recorders the same list to see their calls interleaved; otherwise each fills
    /// its own.
    /// </summary>
    public List<string> CallLog = new();
    public string Tag = "";
    public Action<CallRecorder, string>? OnCall;

    private void Record(string call)
    {
        CallLog.Add($"{Tag}.{call}");
        // The entry is already logged when the hook runs, so it stays even if the hook throws.
        OnCall?.Invoke(this, call);
    }

    protected internal override void OnCreate() => Record("Create");
    protected internal override void OnEnabled() => Record("Enable");
    protected internal override void OnStart() => Record("Start");
    protected internal override void OnPhysicsStep() => Record("Physics");
    protected internal override void OnUpdate() => Record("Update");
    protected internal override void OnLateUpdate() => Record("Late");
    protected internal override void OnDisabled() => Record("Disable");
    protected internal override void OnDestroyed() => Record("Destroy");
    protected internal override void OnTriggerStay(Collider other) => Record("Trigger");
    protected internal override void OnContactStay(Collision collision) => Record("Contact");
}
