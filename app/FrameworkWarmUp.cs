using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Text;

namespace Ripsaw.App;

/// <summary>
/// Framework code whose precompiled form this processor cannot use (it depends on the processor's vector width) is
/// compiled on its first call: the vector sines and cosines a rotation from angles calls once its own code is
/// recompiled hot (4 ms of compiling, in a loading frame), and the vector text scans behind UTF-8 transcoding. They
/// are called once on a worker at start-up, from code compiled for this processor as hot code is, so no frame
/// compiles them.
/// </summary>
internal static class FrameworkWarmUp
{
    public static void Start() => Task.Run(Run);

    // Never precompiled: compiled at start-up with full optimisation, it calls what hot code calls.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Run()
    {
        var sum = 0f;
        // Small and large angles take different paths through the sine and cosine.
        foreach (var angle in new[] { 0.25f, 2f, 1e4f })
        {
            var q = Quaternion.CreateFromYawPitchRoll(angle, -angle, angle * 0.5f);
            var (sin, cos) = Vector128.SinCos(Vector128.Create(angle, -angle, angle * 0.5f, 0f));
            sum += q.W + sin.GetElement(0) + cos.GetElement(1);
        }
        var text = new string('a', 96) + "/warm-up";
        var bytes = Encoding.UTF8.GetBytes(text);
        sum += Encoding.UTF8.GetString(bytes).Length + text.LastIndexOf('/') + Path.GetFileName(text).Length;
        sum += Ascii.IsValid(text) && Ascii.IsValid(bytes) ? 1f : 0f;
        GC.KeepAlive(sum);
    }
}
