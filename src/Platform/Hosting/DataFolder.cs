using System.Text;
using Morvane.Platform.Core;

namespace Morvane.Platform.Hosting;

/// <summary>The data folder cannot be used; the message is one line naming the folder and the reason.</summary>
public sealed class DataFolderException(string message) : Exception(message);

/// <summary>
/// The data folder, checked and claimed for the life of the process: it is a folder this process can write, and
/// no other copy of the game uses it. Two copies on one folder would overwrite each other's saves, so the second
/// one is refused before it writes anything (not even its log).
/// </summary>
public sealed class DataFolder : IDisposable
{
    public const string LockFileName = "morvane.lock";

    // Linux limits: a whole path, and one name in it (in bytes).
    private const int MaxPath = 4095, MaxName = 255;

    private FileStream? lockStream;

    private DataFolder(string path, FileStream lockStream)
    {
        Path = path;
        this.lockStream = lockStream;
    }

    public string Path { get; }

    /// <summary>Checks and claims <paramref name="path"/>; throws <see cref="DataFolderException"/> when it cannot be used.</summary>
    public static DataFolder Claim(string path)
    {
        string shown = LogText.Cut(path, 120);
        string Fail(string reason) => $"data folder '{shown}' cannot be used: {reason}";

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

        string lockPath = System.IO.Path.Combine(path, LockFileName);
        if (SafeFile.KindOf(lockPath, followLinks: false) is not (FileKind.Missing or FileKind.Regular))
            throw new DataFolderException(Fail($"'{LockFileName}' in it is not a regular file"));
        FileStream stream;
        try
        {
            // An exclusive share is an advisory lock that the system drops when the process ends, even by a kill.
            stream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
        }
        catch (UnauthorizedAccessException)
        {
            throw new DataFolderException(Fail("it cannot be written"));
        }
        catch (IOException ex) when (InUse(ex))
        {
            throw new DataFolderException(Fail("another copy of the game is using it"));
        }
        catch (IOException ex)
        {
            throw new DataFolderException(Fail("it cannot be written (" + LogText.Cut(ex.Message) + ")"));
        }

        try
        {
            // The lock file may have been there already: prove that a new file can be made and removed here.
            string probe = System.IO.Path.Combine(path, $".probe-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stream.Dispose();
            throw new DataFolderException(Fail("it cannot be written (" + LogText.Cut(ex.Message) + ")"));
        }
        return new DataFolder(path, stream);
    }

    // The share check reports a lock held by someone else as a sharing violation.
    private static bool InUse(IOException ex) => (ex.HResult & 0xFFFF) is 32 or 33 || ex.Message.Contains("being used by another process", StringComparison.Ordinal);

    /// <summary>Lets the folder go (the lock file stays: removing it could race a starting copy).</summary>
    public void Dispose()
    {
        lockStream?.Dispose();
        lockStream = null;
    }
}
