using System.Globalization;

namespace Morvane.Game.Tests;

/// <summary>
/// Data folders for the test hosts: each host gets a fresh one under a single folder for the whole run, and that
/// folder goes when the test process ends, so no test leaves settings or logs behind.
/// </summary>
public static class TempData
{
    private static readonly string Root =
        Path.Combine(Path.GetTempPath(), "morvane-game-tests", Environment.ProcessId.ToString(CultureInfo.InvariantCulture));

    static TempData() => AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove(Root);

    /// <summary>A new, not yet created folder of its own for one host.</summary>
    public static string NewDir() => Path.Combine(Root, Guid.NewGuid().ToString("N"));

    /// <summary>Deletes a folder if it is there; a file still held open only stays until the run's folder goes.</summary>
    public static void Remove(string dir)
    {
        try { Directory.Delete(dir, true); }
        catch (DirectoryNotFoundException) { }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
