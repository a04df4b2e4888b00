using R3;

namespace Ripsaw.Engine.Reactive;

/// <summary>R3's default frame provider: the update phase of the calling thread's runtime.</summary>
internal sealed class CurrentRuntimeFrameProvider : FrameProvider
{
    public override long GetFrameCount() => Runtime.Current.UpdateFrames.GetFrameCount();

    public override void Register(IFrameRunnerWorkItem callback) => Runtime.Current.UpdateFrames.Register(callback);
}
