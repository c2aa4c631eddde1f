using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Morvane.Platform.Core;

/// <summary>What stands at a path, told without opening it (opening a FIFO blocks, a device never ends).</summary>
public enum FileKind { Missing, Regular, Directory, Link, Special }

/// <summary>
/// File-system steps the game's own files need to be safe on any file system: telling a regular file from a FIFO,
/// device or link before opening it, reading with a hard cap, and making renames inside a folder durable. Every
/// file the game writes is opened here: only ever a regular file, never through a link, never blocking on a FIFO;
/// anything else standing at a name the game writes is moved aside (kept under a ".broken-" name) first.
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
            if (Native.Flags == null) return true;
            int fd = Native.open(folder, Native.O_RDONLY | Native.Flags.Directory | Native.O_CLOEXEC, 0);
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

    /// <summary>
    /// Opens a regular file for writing (or reading and writing) without following a link at the last name and
    /// without waiting on a FIFO: a link, FIFO, device or folder at <paramref name="path"/> fails with
    /// <see cref="NotRegularFileException"/>. <see cref="FileMode.Create"/> empties the file once it is known to be a
    /// regular one, <see cref="FileMode.Append"/> opens it at its end.
    /// </summary>
    public static FileStream OpenRegular(string path, FileMode mode, FileAccess access = FileAccess.Write, int bufferSize = 1)
    {
        if (!OperatingSystem.IsLinux() || Native.Flags == null) return OpenPortable(path, mode, access, bufferSize);
        var f = Native.Flags;
        int flags = Native.O_CLOEXEC | f.NoFollow | Native.O_NONBLOCK | (access switch
        {
            FileAccess.Read => Native.O_RDONLY,
            FileAccess.Write => Native.O_WRONLY,
            _ => Native.O_RDWR,
        });
        flags |= mode switch
        {
            FileMode.CreateNew => Native.O_CREAT | Native.O_EXCL,
            FileMode.Open => 0,
            _ => Native.O_CREAT,
        };
        int fd;
        try { fd = Native.open(path, flags, 438 /* 0666, less the umask */); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return OpenPortable(path, mode, access, bufferSize); }
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            switch (errno)
            {
                case Native.ELOOP: throw new NotRegularFileException(path, "a link");
                case Native.ENXIO: throw new NotRegularFileException(path, "a FIFO or device");
                case Native.EISDIR: throw new NotRegularFileException(path, "a folder");
                case Native.ENOENT: throw new FileNotFoundException($"'{path}' does not exist", path);
                case Native.EEXIST: throw new IOException($"'{path}' already exists");
                case Native.EACCES or Native.EPERM or Native.EROFS: throw new UnauthorizedAccessException($"'{path}' cannot be written ({Native.Describe(errno)})");
                default: throw new IOException($"'{path}' could not be opened ({Native.Describe(errno)})");
            }
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var kind = KindOfOpen(handle);
            if (kind != FileKind.Regular) throw new NotRegularFileException(path, kind == FileKind.Directory ? "a folder" : "a FIFO or device");
            // A regular file is never delayed by O_NONBLOCK, so it can stay on.
            var stream = new FileStream(handle, access, bufferSize);
            if (mode == FileMode.Create || mode == FileMode.Truncate) stream.SetLength(0);
            if (mode == FileMode.Append) stream.Seek(0, SeekOrigin.End);
            return stream;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static FileStream OpenPortable(string path, FileMode mode, FileAccess access, int bufferSize)
    {
        var kind = KindOf(path, followLinks: false);
        if (kind is not (FileKind.Missing or FileKind.Regular)) throw new NotRegularFileException(path, kind.ToString().ToLowerInvariant());
        var m = mode == FileMode.Append ? FileMode.OpenOrCreate : mode;
        var stream = new FileStream(path, m, access, FileShare.Read, bufferSize, FileOptions.None);
        if (mode == FileMode.Append) stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    /// <summary>
    /// <see cref="OpenRegular"/>, but whatever else stands at the name (a link, FIFO, device, folder) is moved
    /// aside first and a fresh file made; <paramref name="movedAside"/> hears where it went.
    /// </summary>
    public static FileStream OpenForWrite(string path, FileMode mode, Action<string>? movedAside, FileAccess access = FileAccess.Write, int bufferSize = 1)
    {
        var kind = KindOf(path, followLinks: false);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            string what = kind switch { FileKind.Link => "a link", FileKind.Directory => "a folder", _ => "a FIFO or device" };
            string aside = MoveAside(path) ?? throw new IOException($"'{path}' is {what} and could not be moved aside");
            movedAside?.Invoke($"'{path}' was {what}, not a regular file; moved to '{aside}'");
            if (mode == FileMode.Open) mode = FileMode.CreateNew;
        }
        try
        {
            return OpenRegular(path, mode, access, bufferSize);
        }
        catch (NotRegularFileException ex)
        {
            string aside = MoveAside(path) ?? throw new IOException($"'{path}' is {ex.What} and could not be moved aside");
            movedAside?.Invoke($"'{path}' was {ex.What}, not a regular file; moved to '{aside}'");
            return OpenRegular(path, mode == FileMode.Open ? FileMode.CreateNew : mode, access, bufferSize);
        }
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/> so that a crash leaves the old content or the
    /// new, never a mix: written beside it ("NAME.tmp", a regular file made fresh), flushed, renamed over it (a
    /// rename replaces a link itself, never what it points at) and the folder synced. Throws on failure.
    /// </summary>
    public static void WriteReplacing(string path, ReadOnlySpan<byte> bytes, Action<string>? movedAside)
    {
        string tmp = path + ".tmp";
        using (var fs = OpenForWrite(tmp, FileMode.Create, movedAside))
        {
            try
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            catch (ArgumentOutOfRangeException ex)
            {
                // How the runtime reports a file larger than the file system (or a size limit) allows.
                throw new IOException("File too large", ex) { HResult = 27 };
            }
        }
        if (KindOf(path, followLinks: false) == FileKind.Directory)
        {
            string aside = MoveAside(path) ?? throw new IOException($"'{path}' is a folder and could not be moved aside");
            movedAside?.Invoke($"'{path}' was a folder, not a file; moved to '{aside}'");
        }
        File.Move(tmp, path, overwrite: true);
        SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    /// <summary>
    /// Keeps a file (or whatever stands at <paramref name="path"/>: a link is moved, never what it points at) under
    /// a timestamped ".broken-" name beside it, for inspection, instead of overwriting it. Null when it could not move.
    /// </summary>
    public static string? MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        for (int n = 0; n < 100; n++)
        {
            string target = n == 0 ? $"{path}.broken-{stamp}" : $"{path}.broken-{stamp}-{n}";
            if (KindOf(target, followLinks: false) != FileKind.Missing) continue;
            try
            {
                if (KindOf(path, followLinks: false) == FileKind.Directory) Directory.Move(path, target);
                else File.Move(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (KindOf(target, followLinks: false) != FileKind.Missing) { }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        }
        return null;
    }

    /// <summary>Where a file or folder lives on disk (device and inode), to tell whether a path still names the same one.</summary>
    public readonly record struct FileIdentity(ulong Device, ulong Inode);

    /// <summary>The identity of what <paramref name="path"/> names now (links not followed); null when nothing is there or it cannot be told.</summary>
    public static FileIdentity? IdentityOf(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var buf = new byte[256];
        try
        {
            if (Native.statx(Native.AT_FDCWD, path, Native.AT_SYMLINK_NOFOLLOW, Native.STATX_TYPE | Native.STATX_INO, buf) != 0) return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return null; }
        return Identity(buf);
    }

    /// <summary>The identity of an open file or folder.</summary>
    public static FileIdentity? IdentityOf(SafeHandle handle)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var buf = new byte[256];
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            if (Native.statx((int)handle.DangerousGetHandle(), "", Native.AT_EMPTY_PATH, Native.STATX_TYPE | Native.STATX_INO, buf) != 0) return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return null; }
        finally { if (added) handle.DangerousRelease(); }
        return Identity(buf);
    }

    /// <summary>The user id that owns what <paramref name="path"/> names (links not followed); null when it cannot be told.</summary>
    public static uint? OwnerOf(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var buf = new byte[256];
        try
        {
            if (Native.statx(Native.AT_FDCWD, path, Native.AT_SYMLINK_NOFOLLOW, Native.STATX_UID, buf) != 0) return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return null; }
        return BitConverter.ToUInt32(buf, 8);
    }

    /// <summary>This process's user id; null where there is none to tell.</summary>
    public static uint? CurrentUser
    {
        get
        {
            if (!OperatingSystem.IsLinux()) return null;
            try { return Native.geteuid(); }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return null; }
        }
    }

    private static FileIdentity Identity(byte[] statx) =>
        new(((ulong)BitConverter.ToUInt32(statx, 136) << 32) | BitConverter.ToUInt32(statx, 140), BitConverter.ToUInt64(statx, 32));

    private static FileKind KindOfOpen(SafeFileHandle handle)
    {
        var buf = new byte[256];
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            if (Native.statx((int)handle.DangerousGetHandle(), "", Native.AT_EMPTY_PATH, Native.STATX_TYPE, buf) != 0) return FileKind.Special;
        }
        finally { if (added) handle.DangerousRelease(); }
        return KindOfMode(buf[28] | (buf[29] << 8));
    }

    private static FileKind KindOfMode(int mode) => (mode & 0xF000) switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Directory,
        0xA000 => FileKind.Link,
        _ => FileKind.Special,
    };

    /// <summary>
    /// An open handle on a folder holding an exclusive lock on it (the system drops it when the process ends, even
    /// by a kill). Renaming or deleting any file in the folder cannot undo it. Null with a reason: "busy" when
    /// another process holds it, "unsupported" when this file system has no such locks.
    /// </summary>
    public static SafeFileHandle? LockFolder(string folder, out string reason)
    {
        reason = "unsupported";
        if (!OperatingSystem.IsLinux() || Native.Flags == null) return null;
        int fd;
        try { fd = Native.open(folder, Native.O_RDONLY | Native.Flags.Directory | Native.O_CLOEXEC, 0); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return null; }
        if (fd < 0) { reason = Native.Describe(Marshal.GetLastPInvokeError()); return null; }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (Native.flock(fd, Native.LOCK_EX | Native.LOCK_NB) == 0) return handle;
        int errno = Marshal.GetLastPInvokeError();
        handle.Dispose();
        reason = errno == Native.EWOULDBLOCK ? "busy" : errno is Native.ENOLCK or Native.EINVAL or Native.EOPNOTSUPP ? "unsupported" : Native.Describe(errno);
        return null;
    }

    /// <summary>Takes an exclusive lock on an open file without waiting; false when another process holds one.</summary>
    public static bool TryLock(SafeFileHandle file)
    {
        if (!OperatingSystem.IsLinux()) return true;
        bool added = false;
        try
        {
            file.DangerousAddRef(ref added);
            return Native.flock((int)file.DangerousGetHandle(), Native.LOCK_EX | Native.LOCK_NB) == 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return true; }
        finally { if (added) file.DangerousRelease(); }
    }

    /// <summary>
    /// Proves that a new file can be made in <paramref name="folder"/>: on Linux a nameless one (nothing is left
    /// behind even if the process is killed right then), elsewhere a named one removed at once.
    /// </summary>
    public static void ProveWritable(string folder)
    {
        if (OperatingSystem.IsLinux() && Native.Flags != null)
        {
            int fd = -1;
            try { fd = Native.open(folder, Native.O_WRONLY | Native.O_CLOEXEC | Native.Flags.TmpFile, 384 /* 0600 */); }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
            if (fd >= 0) { Native.close(fd); return; }
            int errno = Marshal.GetLastPInvokeError();
            if (errno is Native.EACCES or Native.EPERM or Native.EROFS) throw new UnauthorizedAccessException(Native.Describe(errno));
            if (errno is Native.ENOSPC or Native.EDQUOT) throw new IOException(Native.Describe(errno));
            // Other answers: a file system without nameless files; a named probe tells instead.
        }
        string probe = Path.Combine(folder, $".probe-{Environment.ProcessId}");
        using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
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
        return KindOfMode(buf[28] | (buf[29] << 8));
    }

    private static class Native
    {
        public const int AT_FDCWD = -100;
        public const int AT_SYMLINK_NOFOLLOW = 0x100, AT_EMPTY_PATH = 0x1000;
        public const uint STATX_TYPE = 1, STATX_UID = 8, STATX_INO = 0x100;
        public const int O_RDONLY = 0, O_WRONLY = 1, O_RDWR = 2, O_CREAT = 0x40, O_EXCL = 0x80, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
        public const int LOCK_EX = 2, LOCK_NB = 4;
        public const int EPERM = 1, ENOENT = 2, ENXIO = 6, EWOULDBLOCK = 11, EACCES = 13, EEXIST = 17, ENOTDIR = 20, EISDIR = 21,
            EINVAL = 22, ENOSPC = 28, EROFS = 30, ENOSYS = 38, ENOLCK = 37, ELOOP = 40, EOPNOTSUPP = 95, EDQUOT = 122;

        /// <summary>The open flags whose values differ between processors; null on one these values are not known for.</summary>
        public sealed record OpenFlags(int Directory, int NoFollow, int TmpFile);

        public static readonly OpenFlags? Flags = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 or Architecture.X86 => new OpenFlags(0x10000, 0x20000, 0x400000 | 0x10000),
            Architecture.Arm64 or Architecture.Arm => new OpenFlags(0x4000, 0x8000, 0x400000 | 0x4000),
            _ => null,
        };

        public static string Describe(int errno)
        {
            try { return Marshal.PtrToStringUTF8(strerror(errno)) ?? $"errno {errno}"; }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return $"errno {errno}"; }
        }

        [DllImport("libc", SetLastError = true)]
        public static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", SetLastError = true)]
        public static extern int flock(int fd, int operation);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int fdatasync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);

        [DllImport("libc")]
        public static extern IntPtr strerror(int errnum);

        [DllImport("libc")]
        public static extern uint geteuid();
    }
}

/// <summary>Something other than a regular file stands where the game writes one.</summary>
public sealed class NotRegularFileException(string path, string what) : IOException($"'{path}' is {what}, not a file")
{
    public string What { get; } = what;
}
