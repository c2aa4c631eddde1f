using System.Text;
using Morvane.Platform.Core;

namespace Morvane.Platform.Hosting;

/// <summary>The data folder cannot be used; the message is one line naming the folder and the reason.</summary>
public sealed class DataFolderException(string message) : Exception(message);

/// <summary>
/// The data folder, checked and claimed for the life of the process: it is a folder this process can write, and
/// no other copy of the game uses it. Two copies on one folder would overwrite each other's saves, so the second
/// one is refused before it writes anything (not even its log). The claim is a lock on the folder itself, which no
/// rename or deletion inside it can undo, and on the lock file in it (which copies of the game from before the
/// folder lock look for).
/// </summary>
public sealed class DataFolder : IDisposable
{
    public const string LockFileName = "morvane.lock";

    // Linux limits: a whole path, and one name in it (in bytes).
    private const int MaxPath = 4095, MaxName = 255;

    private FileStream? lockStream;
    private Microsoft.Win32.SafeHandles.SafeFileHandle? folderLock;
    private readonly SafeFile.FileIdentity? identity;

    private DataFolder(string path, FileStream lockStream, Microsoft.Win32.SafeHandles.SafeFileHandle? folderLock)
    {
        Path = path;
        this.lockStream = lockStream;
        this.folderLock = folderLock;
        identity = folderLock != null ? SafeFile.IdentityOf(folderLock) : null;
    }

    public string Path { get; }

    /// <summary>
    /// True while the folder at <see cref="Path"/> is still the one claimed. False once it was moved away or
    /// replaced by another folder: writing there then would write where no claim holds.
    /// </summary>
    public bool IsStillAtPath()
    {
        if (identity == null) return true;   // a system that cannot tell
        return SafeFile.IdentityOf(Path) == identity;
    }

    /// <summary>Checks and claims <paramref name="path"/>; throws <see cref="DataFolderException"/> when it cannot be used.</summary>
    public static DataFolder Claim(string path)
    {
        string shown = LogText.Cut(path, 120);
        string Fail(string reason) => $"data folder '{shown}' cannot be used: {reason}";

        // A name that was not valid UTF-8 reached the game with U+FFFD in place of its bytes; that string names
        // another folder (or none), so using it would put the saves somewhere the player never chose.
        if (path.Contains('\uFFFD')) throw new DataFolderException(Fail("its name is not valid UTF-8 text, which the game cannot address; rename it or choose another"));
        if (Encoding.UTF8.GetByteCount(path) > MaxPath) throw new DataFolderException(Fail("the path is too long"));
        foreach (var part in path.Split(System.IO.Path.DirectorySeparatorChar))
            if (Encoding.UTF8.GetByteCount(part) > MaxName) throw new DataFolderException(Fail("a name in the path is too long"));

        switch (SafeFile.KindOf(path))
        {
            case FileKind.Directory: break;
            case FileKind.Missing:
                try { Directory.CreateDirectory(path); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
                {
                    throw new DataFolderException(Fail("it could not be created (" + LogText.Cut(ex.Message) + ")"));
                }
                break;
            default: throw new DataFolderException(Fail("it is not a folder"));
        }

        // The folder itself first: a lock on it holds whatever happens to the files in it. A lock that was let go
        // a moment ago can still be held for a moment by a child process started then (until it runs its program,
        // it shares the open folder), so "busy" is asked again for a short while before it counts.
        var folderLock = SafeFile.LockFolder(path, out var lockReason);
        for (var until = DateTime.UtcNow.AddMilliseconds(500); folderLock == null && lockReason == "busy" && DateTime.UtcNow < until;)
        {
            Thread.Sleep(10);
            folderLock = SafeFile.LockFolder(path, out lockReason);
        }
        if (folderLock == null && lockReason == "busy") throw new DataFolderException(Fail("another copy of the game is using it"));
        if (folderLock == null && lockReason != "unsupported") throw new DataFolderException(Fail("it cannot be opened (" + LogText.Cut(lockReason) + ")"));

        string lockPath = System.IO.Path.Combine(path, LockFileName);
        FileStream? stream = null;
        try
        {
            if (SafeFile.KindOf(lockPath, followLinks: false) is not (FileKind.Missing or FileKind.Regular))
                throw new DataFolderException(Fail($"'{LockFileName}' in it is not a regular file"));
            try
            {
                // Elsewhere than Linux the exclusive share is the lock.
                stream = OperatingSystem.IsLinux()
                    ? SafeFile.OpenRegular(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite)
                    : new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            }
            catch (IOException ex) when (InUse(ex))
            {
                throw new DataFolderException(Fail("another copy of the game is using it"));
            }
            catch (NotRegularFileException)
            {
                throw new DataFolderException(Fail($"'{LockFileName}' in it is not a regular file"));
            }
            catch (UnauthorizedAccessException)
            {
                throw new DataFolderException(Fail("it cannot be written"));
            }
            catch (IOException ex)
            {
                throw new DataFolderException(Fail("it cannot be written (" + LogText.Cut(ex.Message) + ")"));
            }
            // An exclusive lock on the file too, which the system drops when the process ends, even by a kill.
            bool locked = SafeFile.TryLock(stream.SafeFileHandle);
            for (var until = DateTime.UtcNow.AddMilliseconds(500); !locked && DateTime.UtcNow < until;)
            {
                Thread.Sleep(10);
                locked = SafeFile.TryLock(stream.SafeFileHandle);
            }
            if (!locked) throw new DataFolderException(Fail("another copy of the game is using it"));

            try
            {
                // A probe left by a copy killed while it started: only a holder of the claim makes one.
                foreach (var leftover in Directory.EnumerateFiles(path, ".probe-*"))
                    if (SafeFile.KindOf(leftover, followLinks: false) == FileKind.Regular) File.Delete(leftover);
                // The lock file may have been there already: prove that a new file can be made here.
                SafeFile.ProveWritable(path);
                stream.SetLength(0);
                stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n"));
                stream.Flush();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                throw new DataFolderException(Fail("it cannot be written (" + LogText.Cut(ex.Message) + ")"));
            }
            return new DataFolder(path, stream, folderLock);
        }
        catch
        {
            stream?.Dispose();
            folderLock?.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Whether a copy of the game has <paramref name="path"/> claimed right now (a folder nobody holds can be
    /// cleaned up). Looks without claiming for longer than the look.
    /// </summary>
    public static bool IsClaimed(string path)
    {
        var probe = SafeFile.LockFolder(path, out var reason);
        if (probe != null) { probe.Dispose(); }
        else if (reason == "busy") return true;
        string lockPath = System.IO.Path.Combine(path, LockFileName);
        if (SafeFile.KindOf(lockPath, followLinks: false) != FileKind.Regular) return false;
        try
        {
            using var s = SafeFile.OpenRegular(lockPath, FileMode.Open, FileAccess.ReadWrite);
            return !SafeFile.TryLock(s.SafeFileHandle);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    // The share check reports a lock held by someone else as a sharing violation.
    private static bool InUse(IOException ex) => (ex.HResult & 0xFFFF) is 32 or 33 || ex.Message.Contains("being used by another process", StringComparison.Ordinal);

    /// <summary>Lets the folder go (the lock file stays: removing it could race a starting copy).</summary>
    public void Dispose()
    {
        lockStream?.Dispose();
        lockStream = null;
        folderLock?.Dispose();
        folderLock = null;
    }
}
