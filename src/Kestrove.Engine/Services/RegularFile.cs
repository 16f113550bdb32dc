using System.Runtime.InteropServices;

namespace Kestrove.Engine.Services;

/// <summary>What lies at a path.</summary>
public enum FileKind
{
    /// <summary>Nothing.</summary>
    Missing,
    /// <summary>A plain file.</summary>
    Regular,
    Directory,
    /// <summary>A named pipe, a device, a socket: opening it could block the game or read without end.</summary>
    Special,
    /// <summary>Something is there, but what cannot be told (a folder on the way that may not be searched).</summary>
    Unknown,
}

/// <summary>How a read of a regular file ended.</summary>
public enum ReadOutcome
{
    Read,
    /// <summary>Nothing at the path.</summary>
    Missing,
    /// <summary>Something is there that is not a plain file, or it cannot be opened or read (no permission, a failing disk).</summary>
    NotOpened,
    /// <summary>A plain file larger than the caller's limit; nothing was read.</summary>
    TooLarge,
}

/// <summary>
/// Reads files that players can put anything in the place of. Only plain files are opened: a named pipe
/// would block the game until someone writes into it, and a device could be read without end. Whatever is
/// found, nothing throws.
/// </summary>
public static class RegularFile
{
    /// <summary>A limit far above any file of the game (a 1 MB city, a table of 200,000 rows).</summary>
    public const long DefaultLimit = 64L * 1024 * 1024;

    /// <summary>What lies at <paramref name="path"/> (links followed), and its size when it is a plain file.</summary>
    public static FileKind KindOf(string path, out long size, out string? error)
    {
        size = 0;
        error = null;
        if (Statx.TryKind(path, out var kind, out size, out error)) return kind;
        // Without the system call (not Linux) the portable answers have to do; they cannot tell a pipe.
        try
        {
            if (Directory.Exists(path)) return FileKind.Directory;
            var info = new FileInfo(path);
            if (!info.Exists) return FileKind.Missing;
            size = info.Length;
            return FileKind.Regular;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return FileKind.Unknown;
        }
    }

    /// <summary>
    /// The bytes of the plain file at <paramref name="path"/>, at most <paramref name="maxBytes"/> of them;
    /// <paramref name="error"/> says why not otherwise.
    /// </summary>
    public static ReadOutcome TryRead(string path, long maxBytes, out byte[] bytes, out string error)
    {
        bytes = Array.Empty<byte>();
        var kind = KindOf(path, out long size, out var kindError);
        switch (kind)
        {
            case FileKind.Missing:
                error = "there is no file";
                return ReadOutcome.Missing;
            case FileKind.Directory:
                error = "it is a folder, not a file";
                return ReadOutcome.NotOpened;
            case FileKind.Special:
                error = "it is a pipe or a device, not a file";
                return ReadOutcome.NotOpened;
            case FileKind.Unknown:
                error = kindError ?? "it cannot be looked at";
                return ReadOutcome.NotOpened;
        }
        if (size > maxBytes)
        {
            error = $"it holds {size} bytes, more than the {maxBytes} a file of the game can have";
            return ReadOutcome.TooLarge;
        }
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // The file may have grown since it was looked at: read to its end, up to one byte past the limit.
            var buffer = new byte[(int)Math.Min(Math.Max(size + 1, 4096), maxBytes + 1)];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (buffer.Length > maxBytes)
                    {
                        error = $"it holds more than the {maxBytes} bytes a file of the game can have";
                        return ReadOutcome.TooLarge;
                    }
                    Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, maxBytes + 1));
                }
                int n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
                if (n == 0) break;
                total += n;
            }
            if (total > maxBytes)
            {
                error = $"it holds more than the {maxBytes} bytes a file of the game can have";
                return ReadOutcome.TooLarge;
            }
            bytes = total == buffer.Length ? buffer : buffer.AsSpan(0, total).ToArray();
            error = "";
            return ReadOutcome.Read;
        }
        catch (FileNotFoundException)
        {
            error = "there is no file";
            return ReadOutcome.Missing;
        }
        catch (DirectoryNotFoundException)
        {
            error = "there is no file";
            return ReadOutcome.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return ReadOutcome.NotOpened;
        }
    }

    /// <summary>The Linux statx call, looked up in the running process so it works with any C library.</summary>
    private static class Statx
    {
        private const int AtFdCwd = -100;
        private const uint StatxType = 0x1, StatxSize = 0x200;
        private const int ENOENT = 2, ENOTDIR = 20;

        [UnmanagedFunctionPointer(CallingConvention.Cdecl, SetLastError = true)]
        private delegate int StatxFn(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

        private static readonly StatxFn? s_statx = Find();

        private static StatxFn? Find()
        {
            if (!OperatingSystem.IsLinux()) return null;
            try
            {
                var process = NativeLibrary.GetMainProgramHandle();
                return NativeLibrary.TryGetExport(process, "statx", out var fn) ? Marshal.GetDelegateForFunctionPointer<StatxFn>(fn) : null;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or NotSupportedException or InvalidOperationException)
            {
                return null;
            }
        }

        public static bool TryKind(string path, out FileKind kind, out long size, out string? error)
        {
            kind = FileKind.Unknown;
            size = 0;
            error = null;
            if (s_statx == null) return false;
            var buffer = new byte[256];
            if (s_statx(AtFdCwd, path, 0, StatxType | StatxSize, buffer) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == ENOENT || errno == ENOTDIR)
                {
                    kind = FileKind.Missing;
                    return true;
                }
                // ENOSYS on an old kernel: the portable answers take over.
                if (errno == 38) return false;
                error = "it cannot be looked at (error " + errno + ")";
                kind = FileKind.Unknown;
                return true;
            }
            int mode = BitConverter.ToUInt16(buffer, 28) & 0xF000;
            size = BitConverter.ToInt64(buffer, 40);
            kind = mode switch
            {
                0x8000 => FileKind.Regular,
                0x4000 => FileKind.Directory,
                _ => FileKind.Special,
            };
            return true;
        }
    }
}
