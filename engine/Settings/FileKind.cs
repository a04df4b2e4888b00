using System.Runtime.InteropServices;

namespace Ripsaw.Engine.Settings;

/// <summary>
/// What kind of file a path names (following links) and its size, read without opening it: opening a FIFO to
/// look at it would wait for a writer.
/// </summary>
public readonly record struct FileKind(bool Exists, bool IsRegular, long Size)
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const uint StatxSize = 0x200;
    private const int ModeOffset = 28;
    private const int SizeOffset = 40;
    private const ushort TypeMask = 0xF000;
    private const ushort RegularType = 0x8000;

    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                return OfLinux(path);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                // An old C library without statx: fall back to what .NET can tell.
            }
        }
        var info = new FileInfo(path);
        if (Directory.Exists(path)) return new FileKind(true, false, 0);
        return info.Exists ? new FileKind(true, true, info.Length) : new FileKind(false, false, 0);
    }

    // statx's record has the same layout on every Linux architecture, unlike stat's.
    private static unsafe FileKind OfLinux(string path)
    {
        var buffer = stackalloc byte[256];
        if (Statx(AtFdCwd, path, 0, StatxType | StatxSize, buffer) != 0) return new FileKind(false, false, 0);
        var mode = *(ushort*)(buffer + ModeOffset);
        var size = *(long*)(buffer + SizeOffset);
        return new FileKind(true, (mode & TypeMask) == RegularType, size);
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern unsafe int Statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);
}
