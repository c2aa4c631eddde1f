using System.Globalization;
using Morvane.Platform.Core;
using Morvane.Platform.Settings;

namespace Morvane.Game.Replay;

/// <summary>
/// The runs kept in the data folder, under "replays": the best run of each level ("best-07.mvr", the run that set
/// its best time) and the last run finished ("last-run.mvr", to hand on when something went wrong). At most 31
/// files of at most <see cref="RunRecording.MaxFileBytes"/> each. Written by the safe writer (a regular file made
/// fresh beside, flushed, renamed over; a link or FIFO in the way is moved aside, never written through); a folder
/// that is a link is not used.
/// </summary>
public static class ReplayFiles
{
    public const string FolderName = "replays", LastRunName = "last-run.mvr", Extension = ".mvr";

    public static string Folder(string dataFolder) => Path.Combine(dataFolder, FolderName);

    public static string BestName(int level) => "best-" + level.ToString("00", CultureInfo.InvariantCulture) + Extension;

    public static string BestPath(string dataFolder, int level) => Path.Combine(Folder(dataFolder), BestName(level));

    public static string LastRunPath(string dataFolder) => Path.Combine(Folder(dataFolder), LastRunName);

    public static string DataFolderOf(Engine engine) => engine.Service<SettingsStore>().Folder;

    /// <summary>Writes <paramref name="run"/> to <paramref name="path"/>; false (and a log line) when it could not be.</summary>
    public static bool Save(Engine engine, RunRecording run, string path)
    {
        try
        {
            var bytes = run.ToBytes();
            if (bytes.Length > RunRecording.MaxFileBytes)
            {
                engine.Log.Warning($"Run of level {run.Level} not kept: {bytes.Length} bytes is more than a run may take");
                return false;
            }
            string folder = Path.GetDirectoryName(path)!;
            var kind = SafeFile.KindOf(folder, followLinks: false);
            if (kind == FileKind.Missing) Directory.CreateDirectory(folder);
            else if (kind != FileKind.Directory)
            {
                engine.Log.Warning($"Run of level {run.Level} not kept: '{LogText.Cut(folder, 200)}' is not a folder of the game's own");
                return false;
            }
            SafeFile.WriteReplacing(path, bytes, what => engine.Log.Warning("Replay file: " + what));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warning($"Run of level {run.Level} could not be kept: {ex.Message}");
            return false;
        }
    }

    /// <summary>Reads the run at <paramref name="path"/>; null when there is none; a damaged or foreign one throws <see cref="RecordingRefused"/>.</summary>
    public static RunRecording? Load(string path)
    {
        var kind = SafeFile.KindOf(path, followLinks: false);
        if (kind == FileKind.Missing) return null;
        var bytes = SafeFile.ReadCapped(path, RunRecording.MaxFileBytes, out var reason);
        if (bytes == null) throw new RecordingRefused(reason == "too large" ? RefusalKind.Foreign : RefusalKind.Damaged, $"the file cannot be read ({reason})");
        return RunRecording.FromBytes(bytes);
    }

    /// <summary>The kept best run of <paramref name="level"/>, or null when there is none or it cannot be read (logged).</summary>
    public static RunRecording? Best(Engine engine, int level)
    {
        try
        {
            var run = Load(BestPath(DataFolderOf(engine), level));
            if (run != null && run.Level != level) { engine.Log.Warning($"Best run of level {level} is of level {run.Level}; not used"); return null; }
            return run;
        }
        catch (RecordingRefused ex)
        {
            engine.Log.Warning($"Best run of level {level} not used: {ex.Message}");
            return null;
        }
    }

    public static bool HasBest(Engine engine, int level) => SafeFile.KindOf(BestPath(DataFolderOf(engine), level), followLinks: false) == FileKind.Regular;

    /// <summary>Removes every kept run (erasing the progress erases them too); the folder goes when nothing else is in it.</summary>
    public static void EraseAll(Engine engine)
    {
        string folder = Folder(DataFolderOf(engine));
        if (SafeFile.KindOf(folder, followLinks: false) != FileKind.Directory) return;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder))
            {
                string name = Path.GetFileName(file);
                if (!name.EndsWith(Extension, StringComparison.Ordinal) && !name.EndsWith(Extension + ".tmp", StringComparison.Ordinal)) continue;
                if (SafeFile.KindOf(file, followLinks: false) is FileKind.Regular or FileKind.Link) File.Delete(file);
            }
            if (!Directory.EnumerateFileSystemEntries(folder).Any()) Directory.Delete(folder);
            SafeFile.SyncFolder(DataFolderOf(engine));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warning("Kept runs could not all be erased: " + ex.Message);
        }
    }
}
