using System.Runtime.InteropServices;
using Ripsaw.Engine.Settings;

namespace Ripsaw.Engine.Storage;

/// <summary>
/// A file of records, one per line, that several processes may append to at once (two games, a script). Each
/// record is appended whole at the end of the file with a single write through a descriptor opened for appending,
/// so records of different writers never overwrite or split each other. A write that fails part-way (a full disk)
/// is taken back, so the file stays as it was. Past <see cref="MaxBytes"/> the file is moved to
/// <see cref="RotatedPath"/> (replacing the older one) and a new one begins. Only regular files are written or read:
/// a FIFO, a device or a folder at the path is refused without waiting on it. Appends and repairs of the games
/// sharing the file are serialised by an advisory lock on it.
/// </summary>
public sealed class AppendOnlyFile
{
    public AppendOnlyFile(string path, long maxBytes)
    {
        FilePath = path;
        RotatedPath = path + ".1";
        MaxBytes = maxBytes;
    }

    private int _repairs;

    public string FilePath { get; }
    public string RotatedPath { get; }
    public long MaxBytes { get; }

    /// <summary>
    /// How many bytes of a record of the given length the disk takes (tests: a disk that fills up); null for all.
    /// </summary>
    public Func<int, int>? WriteLimit { get; set; }

    /// <summary>
    /// Appends <paramref name="record"/> (a line with its line feed) whole, or throws <see cref="IOException"/> and
    /// leaves the file as it was (<see cref="DiskFullException"/> when there is no room).
    /// </summary>
    public void Append(ReadOnlySpan<byte> record)
    {
        for (var attempt = 0; ; attempt++)
        {
            using var file = OpenLocked(FilePath, forAppend: true);
            if (!file.IsStillAt(FilePath) && attempt < 3) continue; // rotated or replaced while waiting for the lock
            if (file.Size > 0 && file.Size + record.Length > MaxBytes)
            {
                File.Move(FilePath, RotatedPath, overwrite: true);
                continue;
            }
            file.AppendWhole(record, WriteLimit);
            file.FlushToDisk();
            return;
        }
    }

    /// <summary>
    /// Removes every record that <paramref name="isWhole"/> refuses, and a last line without its line feed, by
    /// writing the kept records to a new file that replaces this one. Reads at most <see cref="MaxBytes"/>: a larger
    /// file is past its cap and is moved to <see cref="RotatedPath"/> unread. Returns how many lines were removed
    /// (-1 when the file was moved aside).
    /// </summary>
    public int RemoveBrokenLines(Func<ReadOnlyMemory<byte>, bool> isWhole)
    {
        if (!FileKind.Of(FilePath).Exists) return 0;
        using var file = OpenLocked(FilePath, forAppend: false);
        if (file.Size == 0) return 0;
        if (file.Size > MaxBytes)
        {
            File.Move(FilePath, RotatedPath, overwrite: true);
            return -1;
        }
        var bytes = new byte[file.Size];
        var length = file.ReadAll(bytes);
        var kept = new MemoryStream(length);
        var removed = 0;
        var start = 0;
        while (start < length)
        {
            var end = Array.IndexOf(bytes, (byte)'\n', start, length - start);
            if (end < 0)
            {
                removed++;
                break;
            }
            var line = new ReadOnlyMemory<byte>(bytes, start, end - start);
            if (isWhole(line)) kept.Write(bytes, start, end - start + 1);
            else removed++;
            start = end + 1;
        }
        if (removed == 0) return 0;
        // Named by the process: the lock keeps every other repair of the file out meanwhile.
        var temp = $"{FilePath}.tmp-{Environment.ProcessId}-{++_repairs}";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                kept.Position = 0;
                kept.CopyTo(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            temp = null;
        }
        finally
        {
            if (temp is not null) File.Delete(temp);
        }
        return removed;
    }

    private static LockedFile OpenLocked(string path, bool forAppend) =>
        OperatingSystem.IsLinux() ? LinuxFile.Open(path, forAppend) : PortableFile.Open(path, forAppend);

    /// <summary>The open file, locked against the other games' appends and repairs until disposed.</summary>
    private abstract class LockedFile : IDisposable
    {
        public abstract long Size { get; }
        public abstract bool IsStillAt(string path);
        public abstract void AppendWhole(ReadOnlySpan<byte> record, Func<int, int>? limit);
        public abstract void FlushToDisk();
        public abstract int ReadAll(byte[] buffer);
        public abstract void Dispose();
    }

    /// <summary>open(2) with O_APPEND, flock(2), one write(2) per record.</summary>
    private sealed class LinuxFile : LockedFile
    {
        private const int ReadOnly = 0x0, WriteOnly = 0x1, Create = 0x40, NoControllingTty = 0x100, Append = 0x400,
            NonBlocking = 0x800, CloseOnExec = 0x80000;
        private const int LockExclusive = 2;
        private const int SeekCurrent = 1;
        private const int Interrupted = 4, NoDevice = 6, NoSpace = 28, QuotaExceeded = 122;
        private const int AtEmptyPath = 0x1000;
        private const uint StatxBasic = 0x7ff;
        private const ushort TypeMask = 0xF000, RegularType = 0x8000;

        private readonly int _fd;
        private readonly string _path;
        private (ulong Device, ulong Inode) _identity;

        private LinuxFile(int fd, string path)
        {
            _fd = fd;
            _path = path;
        }

        public override long Size => Stat(_fd, "", AtEmptyPath, out _, out var size, out _) ? size : 0;

        public static LinuxFile Open(string path, bool forAppend)
        {
            // Non-blocking so that a FIFO at the path is refused at once instead of waiting for its other end.
            var flags = (forAppend ? WriteOnly | Append | Create : ReadOnly) | NonBlocking | CloseOnExec | NoControllingTty;
            int fd;
            do fd = Native.Open(path, flags, 0x1A4); // rw-r--r--
            while (fd < 0 && Marshal.GetLastPInvokeError() == Interrupted);
            if (fd < 0)
            {
                var error = Marshal.GetLastPInvokeError();
                if (error == NoDevice) throw new IOException($"{path} is not a regular file (a FIFO or a device)");
                throw Failure(path, "open", error);
            }
            var file = new LinuxFile(fd, path);
            try
            {
                if (!Stat(fd, "", AtEmptyPath, out var mode, out _, out file._identity) || (mode & TypeMask) != RegularType)
                {
                    throw new IOException($"{path} is not a regular file");
                }
                int locked;
                do locked = Native.Flock(fd, LockExclusive);
                while (locked != 0 && Marshal.GetLastPInvokeError() == Interrupted);
                if (locked != 0) throw Failure(path, "lock", Marshal.GetLastPInvokeError());
                return file;
            }
            catch
            {
                file.Dispose();
                throw;
            }
        }

        public override bool IsStillAt(string path) =>
            Stat(-100, path, 0, out _, out _, out var identity) && identity == _identity;

        public override unsafe void AppendWhole(ReadOnlySpan<byte> record, Func<int, int>? limit)
        {
            long written;
            int error;
            fixed (byte* data = record)
            {
                do
                {
                    written = limit is null ? Native.Write(_fd, data, record.Length) : Simulated(limit, record);
                    error = written < 0 ? limit is null ? Marshal.GetLastPInvokeError() : NoSpace : 0;
                }
                while (written < 0 && error == Interrupted);
            }
            if (written == record.Length) return;
            if (written > 0)
            {
                // The descriptor's offset is the end of what this write put down; it is the file's end unless a
                // writer outside the lock appended since, and then the broken line stays for the next repair.
                var end = Native.Seek(_fd, 0, SeekCurrent);
                if (end >= written && end == Size) Native.Truncate(_fd, end - written);
                error = NoSpace;
            }
            if (error is NoSpace or QuotaExceeded) throw new DiskFullException($"{_path}: the disk is full");
            throw Failure(_path, "write", error);
        }

        private unsafe long Simulated(Func<int, int> limit, ReadOnlySpan<byte> record)
        {
            var allowed = Math.Min(limit(record.Length), record.Length);
            if (allowed <= 0) return -1;
            fixed (byte* data = record) return Native.Write(_fd, data, allowed);
        }

        public override void FlushToDisk()
        {
            if (Native.Fsync(_fd) != 0) throw Failure(_path, "flush", Marshal.GetLastPInvokeError());
        }

        public override unsafe int ReadAll(byte[] buffer)
        {
            var total = 0;
            fixed (byte* data = buffer)
            {
                while (total < buffer.Length)
                {
                    var read = Native.Pread(_fd, data + total, buffer.Length - total, total);
                    if (read < 0 && Marshal.GetLastPInvokeError() == Interrupted) continue;
                    if (read < 0) throw Failure(_path, "read", Marshal.GetLastPInvokeError());
                    if (read == 0) break;
                    total += (int)read;
                }
            }
            return total;
        }

        public override void Dispose() => Native.Close(_fd);

        private static unsafe bool Stat(int dirFd, string path, int flags, out ushort mode, out long size, out (ulong, ulong) identity)
        {
            var buffer = stackalloc byte[256];
            if (Native.Statx(dirFd, path, flags, StatxBasic, buffer) != 0)
            {
                (mode, size, identity) = (0, 0, (0, 0));
                return false;
            }
            mode = *(ushort*)(buffer + 28);
            size = *(long*)(buffer + 40);
            identity = (((ulong)*(uint*)(buffer + 136) << 32) | *(uint*)(buffer + 140), *(ulong*)(buffer + 32));
            return true;
        }

        private static IOException Failure(string path, string what, int error) =>
            new($"{path}: {what} failed: {Marshal.GetPInvokeErrorMessage(error)}");
    }

    /// <summary>Elsewhere: the runtime's own append mode, a kind check first so a FIFO is never opened.</summary>
    private sealed class PortableFile : LockedFile
    {
        private readonly FileStream _stream;

        private PortableFile(FileStream stream) => _stream = stream;

        public override long Size => _stream.Length;

        public static PortableFile Open(string path, bool forAppend)
        {
            var kind = FileKind.Of(path);
            if (kind.Exists && !kind.IsRegular) throw new IOException($"{path} is not a regular file");
            var stream = forAppend
                ? new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete)
                : new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new PortableFile(stream);
        }

        public override bool IsStillAt(string path) => true;

        public override void AppendWhole(ReadOnlySpan<byte> record, Func<int, int>? limit)
        {
            if (limit is not null && limit(record.Length) < record.Length) throw new DiskFullException($"{_stream.Name}: the disk is full");
            var start = _stream.Length;
            try
            {
                _stream.Seek(0, SeekOrigin.End);
                _stream.Write(record);
                _stream.Flush();
            }
            catch (IOException)
            {
                _stream.SetLength(start);
                throw;
            }
        }

        public override void FlushToDisk() => _stream.Flush(flushToDisk: true);

        public override int ReadAll(byte[] buffer) => _stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);

        public override void Dispose() => _stream.Dispose();
    }

    private static unsafe class Native
    {
        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", EntryPoint = "close", SetLastError = true)]
        public static extern int Close(int fd);

        [DllImport("libc", EntryPoint = "write", SetLastError = true)]
        public static extern long Write(int fd, byte* buffer, long count);

        [DllImport("libc", EntryPoint = "pread", SetLastError = true)]
        public static extern long Pread(int fd, byte* buffer, long count, long offset);

        [DllImport("libc", EntryPoint = "lseek", SetLastError = true)]
        public static extern long Seek(int fd, long offset, int whence);

        [DllImport("libc", EntryPoint = "ftruncate", SetLastError = true)]
        public static extern int Truncate(int fd, long length);

        [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
        public static extern int Fsync(int fd);

        [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
        public static extern int Flock(int fd, int operation);

        [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        public static extern int Statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);
    }
}
