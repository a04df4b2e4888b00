using System.Runtime.InteropServices;

namespace Ripsaw.Render.Audio;

/// <summary>
/// ALSA prints a page of configuration errors to the terminal when it finds no sound card, before the audio library
/// moves on and reports the failure itself. Its error handler is pointed at one that says nothing.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    private static int _installed;

    public static void Install()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref _installed, 1) == 1) return;
        // Kept loaded for the life of the process: the audio library opens the same library and uses the handler.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
    }

    // The C handler also takes the message's arguments after the format; a handler that reads none may ignore them.
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
