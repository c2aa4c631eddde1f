using System.Runtime.InteropServices;

namespace Morvane.Platform.Core;

/// <summary>What stands at a path, told without opening it (opening a FIFO blocks, a device never ends).</summary>
public enum FileKind { Missing, Regular, Directory, Link, Special }

/// <summary>
/// File-system steps the game's own files need to be safe on any file system: telling a regular file from a FIFO,
/// device or link before opening it, reading with a hard cap, and making renames inside a folder durable.
/// </summary>
public static class SafeFile
{
    /// <summary>The kind of file at <paramref name="path"/>; a link is followed unless <paramref name="followLinks"/> is false.</summary>
    public static FileKind KindOf(string path, bool followLinks = true)
    {
        if (OperatingSystem.IsLinux())
        {
            var kind = LinuxKind(path, followLinks);
            if (kind != null) return kind.Value;
        }
        // Elsewhere (or an old libc): what .NET tells; special files are a Unix matter.
        try
        {
            var info = new FileInfo(path);
            if (!followLinks && info.LinkTarget != null) return FileKind.Link;
            if (Directory.Exists(path)) return FileKind.Directory;
            return info.Exists ? FileKind.Regular : FileKind.Missing;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return FileKind.Missing;
        }
    }

    /// <summary>
    /// Reads a regular file whole, but never more than <paramref name="cap"/> bytes: the read goes through a stream
    /// and stops at the cap plus one, so a file that lies about its length (a device reports 0) cannot run the
    /// game out of memory. Null with a reason when the path is not a readable regular file within the cap.
    /// </summary>
    public static byte[]? ReadCapped(string path, int cap, out string reason)
    {
        reason = "";
        var kind = KindOf(path);
        if (kind == FileKind.Missing) { reason = "missing"; return null; }
        if (kind != FileKind.Regular) { reason = "not a regular file"; return null; }
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            using var ms = new MemoryStream();
            var chunk = new byte[64 * 1024];
            while (true)
            {
                int want = (int)Math.Min(chunk.Length, (long)cap + 1 - ms.Length);
                if (want <= 0) { reason = "too large"; return null; }
                int n = fs.Read(chunk, 0, want);
                if (n == 0) break;
                ms.Write(chunk, 0, n);
            }
            return ms.ToArray();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            reason = "unreadable: " + ex.Message;
            return null;
        }
    }

    /// <summary>
    /// Flushes a folder's entries to disk, so renames done in it survive a power cut (a file's own flush does not
    /// cover its name). False when the folder could not be synced; on systems without folder handles, true.
    /// </summary>
    public static bool SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            int fd = Native.open(folder, Native.O_RDONLY | Native.O_DIRECTORY | Native.O_CLOEXEC);
            if (fd < 0) return false;
            int rc = Native.fsync(fd);
            Native.close(fd);
            return rc == 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    /// <summary>
    /// Flushes a file's data (not its times) to disk: enough for bytes written over space the file already has,
    /// and much cheaper than a full flush. On systems without it, a full flush.
    /// </summary>
    public static void FlushData(FileStream file)
    {
        if (OperatingSystem.IsLinux())
        {
            var handle = file.SafeFileHandle;
            bool added = false;
            try
            {
                handle.DangerousAddRef(ref added);
                if (Native.fdatasync((int)handle.DangerousGetHandle()) != 0)
                    throw new IOException($"flush failed (errno {Marshal.GetLastPInvokeError()})");
                return;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
            finally
            {
                if (added) handle.DangerousRelease();
            }
        }
        file.Flush(true);
    }

    private static FileKind? LinuxKind(string path, bool followLinks)
    {
        var buf = new byte[256];
        try
        {
            int rc = Native.statx(Native.AT_FDCWD, path, followLinks ? 0 : Native.AT_SYMLINK_NOFOLLOW, Native.STATX_TYPE, buf);
            if (rc != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                // No such file, or a path component that is a file: nothing usable stands there.
                if (errno is Native.ENOENT or Native.ENOTDIR) return FileKind.Missing;
                if (errno == Native.ENOSYS) return null;
                if (errno == Native.ELOOP) return FileKind.Link;
                return FileKind.Special;   // unreadable in some other way: never treat it as a plain file
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        int mode = buf[28] | (buf[29] << 8);
        return (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.Link,
            _ => FileKind.Special,
        };
    }

    private static class Native
    {
        public const int AT_FDCWD = -100;
        public const int AT_SYMLINK_NOFOLLOW = 0x100;
        public const uint STATX_TYPE = 1;
        public const int O_RDONLY = 0;
        public const int O_DIRECTORY = 0x10000;
        public const int O_CLOEXEC = 0x80000;
        public const int ENOENT = 2, ENOTDIR = 20, ENOSYS = 38, ELOOP = 40;

        [DllImport("libc", SetLastError = true)]
        public static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int fdatasync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
