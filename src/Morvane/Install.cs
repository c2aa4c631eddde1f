using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Morvane.Game.Content.Sprites;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;

namespace Morvane;

/// <summary>
/// Puts this build of the game where a Linux desktop finds it, for the current user only: the program under
/// the user's data folder, a menu entry in "applications" and the icon at every size in the hicolor theme.
/// Everything written is listed in a manifest, and uninstalling removes exactly that: files changed since are
/// left alone, folders only go when install made them and they are empty again. The saves are never touched.
/// </summary>
public static class Install
{
    /// <summary>The name of the menu entry and the icon: the game's store id, as desktops like them.</summary>
    public const string AppId = Game.State.ids.PACKAGE_NAME;
    public const string ManifestName = "install-manifest.txt";
    private const string ManifestHeader = "# Morvane install manifest 1";
    private const string Launcher = "Morvane";

    /// <summary>Where an install goes, below one data home ($XDG_DATA_HOME, else ~/.local/share).</summary>
    public sealed record Places(string DataHome)
    {
        public string ProgramDir => Path.Combine(DataHome, "morvane", "program");
        public string Program => Path.Combine(ProgramDir, Launcher);
        public string Manifest => Path.Combine(ProgramDir, ManifestName);
        public string DesktopFile => Path.Combine(DataHome, "applications", AppId + ".desktop");
        public string Icon(int size) => Path.Combine(DataHome, "icons", "hicolor", $"{size}x{size}", "apps", AppId + ".png");

        /// <summary>The places of the user this process runs for; null (and why) without a usable home.</summary>
        public static Places? OfUser(Func<string, string?> env, out string error)
        {
            error = "";
            var xdg = env("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return new Places(Path.GetFullPath(xdg));
            var home = env("HOME");
            if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home)) { error = "HOME is not set"; return null; }
            if (!Directory.Exists(home)) { error = $"the home folder '{LogText.Cut(home, 120)}' does not exist"; return null; }
            return new Places(Path.Combine(Path.GetFullPath(home), ".local", "share"));
        }
    }

    public static int Run(bool install, TextWriter output, TextWriter error)
    {
        var places = Places.OfUser(Environment.GetEnvironmentVariable, out var why);
        if (places == null) { error.WriteLine($"Morvane: cannot {(install ? "install" : "uninstall")}: {why}"); return 2; }
        try
        {
            if (install) { InstallTo(places, ProgramFiles(), output); return 0; }
            return UninstallFrom(places, output, error) ? 0 : 1;
        }
        catch (InstallException ex) { error.WriteLine($"Morvane: {ex.Message}"); return 1; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Morvane: {(install ? "install" : "uninstall")} failed: {ex.Message}");
            return 1;
        }
    }

    // ---- what the program is ----

    /// <summary>
    /// The files of this build, as (source, name in the program folder). A published single-file build is one
    /// file; a build that runs on the shared .NET runtime is its launcher, its own files and what its dependency
    /// list names (nothing else of the folder it happens to sit in).
    /// </summary>
    public static List<(string Source, string Name)> ProgramFiles()
    {
        var files = new List<(string, string)>();
        if (IsSingleFile)
        {
            var self = Environment.ProcessPath ?? throw new InstallException("cannot install: the program's own path is unknown");
            files.Add((self, Launcher));
            // Compiled to machine code, the program loads raylib from the library that came beside it.
            if (!System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported)
            {
                var lib = Path.Combine(Path.GetDirectoryName(self) ?? ".", NativeRaylib);
                if (!File.Exists(lib)) throw new InstallException($"cannot install: '{NativeRaylib}' is missing beside the program");
                files.Add((lib, NativeRaylib));
            }
            return files;
        }
        string dir = AppContext.BaseDirectory;
        foreach (var own in new[] { Launcher, "Morvane.dll", "Morvane.runtimeconfig.json", "Morvane.deps.json" })
        {
            var path = Path.Combine(dir, own);
            if (!File.Exists(path)) throw new InstallException($"cannot install: '{own}' is missing beside the program in {dir}");
            files.Add((path, own));
        }
        using var deps = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, "Morvane.deps.json")));
        var seen = new HashSet<string>(StringComparer.Ordinal) { "Morvane.dll" };
        foreach (var target in deps.RootElement.GetProperty("targets").EnumerateObject())
            foreach (var library in target.Value.EnumerateObject())
            {
                // Assemblies and native parts sit flat beside the program; per-platform parts keep their path.
                foreach (var kind in new[] { "runtime", "native" })
                    if (library.Value.TryGetProperty(kind, out var assets))
                        foreach (var a in assets.EnumerateObject()) Add(Path.GetFileName(a.Name));
                if (library.Value.TryGetProperty("runtimeTargets", out var targets))
                    foreach (var a in targets.EnumerateObject()) Add(a.Name);
            }
        return files;

        void Add(string name)
        {
            if (!IsPlainRelative(name) || !seen.Add(name)) return;
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) files.Add((path, name));
        }
    }

    /// <summary>raylib's library, which a program compiled to machine code keeps beside it.</summary>
    public const string NativeRaylib = "libraylib.so";

    // An assembly has no path of its own exactly when it is packed inside a single-file program (or compiled to machine code).
#pragma warning disable IL3000
    private static bool IsSingleFile => string.IsNullOrEmpty(typeof(Install).Assembly.Location);
#pragma warning restore IL3000

    private static bool IsPlainRelative(string name) =>
        name.Length > 0 && !Path.IsPathRooted(name) && !name.Split('/', '\\').Any(p => p is "" or "." or "..");

    // ---- install ----

    public static void InstallTo(Places places, IReadOnlyList<(string Source, string Name)> program, TextWriter output)
    {
        string programDir = Path.GetFullPath(places.ProgramDir) + Path.DirectorySeparatorChar;
        if (program.Any(f => Path.GetFullPath(f.Source).StartsWith(programDir, StringComparison.Ordinal)))
            throw new InstallException("this is the installed copy already; to install another build, run --install from that build");
        string exec = places.Program;
        if (!DesktopEntry.IsUsablePath(exec)) throw new InstallException($"cannot install under '{LogText.Cut(places.DataHome, 120)}': a desktop entry cannot name that path");

        // A build installed before is replaced, not piled on.
        if (File.Exists(places.Manifest)) UninstallFrom(places, TextWriter.Null, TextWriter.Null);

        var written = new Manifest();
        try
        {
            foreach (var (source, name) in program)
                written.WriteFile(places, Path.Combine(places.ProgramDir, name), File.ReadAllBytes(source), executable: name == Launcher);
            foreach (int size in AppIcon.Sizes)
                written.WriteFile(places, places.Icon(size), PngFile.Encode(AppIcon.Paint(size)), executable: false);
            written.WriteFile(places, places.DesktopFile, Encoding.UTF8.GetBytes(DesktopEntry.For(exec)), executable: false);
            written.Save(places.Manifest);
        }
        catch
        {
            written.Undo();
            throw;
        }
        output.WriteLine($"Installed Morvane {Program.Version()} for this user:");
        output.WriteLine($"  program     {places.Program}");
        output.WriteLine($"  menu entry  {places.DesktopFile}");
        output.WriteLine($"  icons       {Path.Combine(places.DataHome, "icons", "hicolor")} ({AppIcon.Sizes.Length} sizes)");
        output.WriteLine($"It is in the desktop's menu under Games. To remove it: \"{places.Program}\" --uninstall");
    }

    // ---- uninstall ----

    /// <summary>Removes what the manifest lists; false when there was nothing installed or something had to stay.</summary>
    public static bool UninstallFrom(Places places, TextWriter output, TextWriter error)
    {
        var entries = Manifest.Read(places, out var problem);
        if (entries == null)
        {
            error.WriteLine($"Morvane: nothing to uninstall: {problem}");
            return false;
        }
        // The program may be the copy running now: a single-file build still reads parts of itself from its file,
        // so it goes last, after everything this method needs has been used once.
        string? self = Environment.ProcessPath is { } running ? Path.GetFullPath(running) : null;
        var folders = entries.Where(e => e.IsFolder).OrderByDescending(e => e.Path.Length).ToList();
        var kept = new List<string>();
        int removed = 0;
        Entry? last = null;
        foreach (var e in entries.Where(e => !e.IsFolder))
        {
            if (e.Path == self) last = e;
            else removed += Remove(e, kept);
        }
        File.Delete(places.Manifest);
        RemoveEmpty(folders);
        removed += RemoveUnpackedParts(Environment.GetEnvironmentVariable);

        string saves = Path.Combine(places.DataHome, "morvane");
        bool hasSaves = Directory.Exists(saves) && Directory.EnumerateFileSystemEntries(saves).Any(p => p != places.ProgramDir);
        if (last != null) removed++;
        output.WriteLine($"Uninstalled Morvane: {removed} files removed" + (hasSaves ? $"; the saves in {saves} are kept." : "."));
        foreach (var k in kept) error.WriteLine($"Morvane: left in place (changed since it was installed): {k}");
        output.Flush();
        error.Flush();
        if (last is { } me && Remove(me, kept) == 1) RemoveEmpty(folders);
        return kept.Count == 0;
    }

    private static int Remove(Entry e, List<string> kept)
    {
        var kind = SafeFile.KindOf(e.Path, followLinks: false);
        if (kind == FileKind.Missing) return 0;
        if (kind != FileKind.Regular || Manifest.Hash(e.Path) != e.Hash) { kept.Add(e.Path); return 0; }
        File.Delete(e.Path);
        return 1;
    }

    // Deepest first, and only folders the install made and nothing else has moved into since.
    private static void RemoveEmpty(List<Entry> folders)
    {
        foreach (var e in folders)
            if (SafeFile.KindOf(e.Path, followLinks: false) == FileKind.Directory && !Directory.EnumerateFileSystemEntries(e.Path).Any())
                Directory.Delete(e.Path);
    }

    /// <summary>
    /// The published build unpacks its native library on start into the .NET host's cache for this game
    /// (~/.net/Morvane/ID/). Nobody else uses those folders; each one that holds nothing but native libraries goes,
    /// and the cache folders with them once empty.
    /// </summary>
    public static int RemoveUnpackedParts(Func<string, string?> env)
    {
        string? root = env("DOTNET_BUNDLE_EXTRACT_BASE_DIR") is { Length: > 0 } b && Path.IsPathRooted(b) ? b
            : env("HOME") is { Length: > 0 } h && Path.IsPathRooted(h) ? Path.Combine(h, ".net") : null;
        if (root == null) return 0;
        string cache = Path.Combine(root, Launcher);
        if (SafeFile.KindOf(cache, followLinks: false) != FileKind.Directory) return 0;
        int removed = 0;
        foreach (var dir in Directory.GetDirectories(cache))
        {
            if (SafeFile.KindOf(dir, followLinks: false) != FileKind.Directory || Directory.GetDirectories(dir).Length > 0) continue;
            var files = Directory.GetFiles(dir);
            if (!files.All(f => IsNativeLibrary(Path.GetFileName(f)) && SafeFile.KindOf(f, followLinks: false) == FileKind.Regular)) continue;
            foreach (var f in files) { File.Delete(f); removed++; }
            Directory.Delete(dir);
        }
        if (!Directory.EnumerateFileSystemEntries(cache).Any()) Directory.Delete(cache);
        if (env("DOTNET_BUNDLE_EXTRACT_BASE_DIR") is not { Length: > 0 } && !Directory.EnumerateFileSystemEntries(root).Any()) Directory.Delete(root);
        return removed;
    }

    private static bool IsNativeLibrary(string name) => name.EndsWith(".so", StringComparison.Ordinal) || name.Contains(".so.", StringComparison.Ordinal)
        || name.EndsWith(".dylib", StringComparison.Ordinal) || name.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);

    // ---- the manifest ----

    private readonly record struct Entry(bool IsFolder, string Hash, string Path);

    /// <summary>What one install wrote, in order: folders it made, files with their SHA-256.</summary>
    private sealed class Manifest
    {
        private readonly List<Entry> entries = new();

        public void WriteFile(Places places, string path, byte[] content, bool executable)
        {
            MakeFolders(places, Path.GetDirectoryName(path)!);
            string temp = path + ".part";
            // Never through a link or into a FIFO planted at the temporary name: that is moved aside first.
            using (var f = SafeFile.OpenForWrite(temp, FileMode.Create, null))
            {
                f.Write(content);
                f.Flush(true);
            }
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead
                    | (executable ? UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute : 0));
            File.Move(temp, path, overwrite: true);
            entries.Add(new Entry(false, Convert.ToHexStringLower(SHA256.HashData(content)), path));
        }

        private void MakeFolders(Places places, string dir)
        {
            var missing = new Stack<string>();
            for (var d = dir; d != null && !Directory.Exists(d); d = Path.GetDirectoryName(d)) missing.Push(d);
            while (missing.Count > 0)
            {
                var d = missing.Pop();
                Directory.CreateDirectory(d);
                entries.Add(new Entry(true, "", d));
            }
        }

        public void Save(string path)
        {
            var sb = new StringBuilder(ManifestHeader).Append('\n');
            foreach (var e in entries) sb.Append(e.IsFolder ? "dir - " : "file " + e.Hash + " ").Append(e.Path).Append('\n');
            string temp = path + ".part";
            using (var f = SafeFile.OpenForWrite(temp, FileMode.Create, null))
            {
                f.Write(Encoding.UTF8.GetBytes(sb.ToString()));
                f.Flush(true);
            }
            File.Move(temp, path, overwrite: true);
        }

        /// <summary>Takes back a half-done install: its files, then the folders it made.</summary>
        public void Undo()
        {
            foreach (var e in entries.Where(e => !e.IsFolder))
            {
                try { File.Delete(e.Path); File.Delete(e.Path + ".part"); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
            foreach (var e in Enumerable.Reverse(entries).Where(e => e.IsFolder))
            {
                try { if (!Directory.EnumerateFileSystemEntries(e.Path).Any()) Directory.Delete(e.Path); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
        }

        /// <summary>
        /// The entries of the installed manifest. Only paths an install of this game can have written are
        /// accepted, so an edited manifest cannot make uninstall delete anything else.
        /// </summary>
        public static List<Entry>? Read(Places places, out string problem)
        {
            problem = "";
            if (SafeFile.KindOf(places.Manifest, followLinks: false) != FileKind.Regular) { problem = $"no install manifest at {places.Manifest}"; return null; }
            var lines = File.ReadAllLines(places.Manifest);
            if (lines.Length == 0 || lines[0] != ManifestHeader) { problem = $"{places.Manifest} is not an install manifest"; return null; }
            var ours = new HashSet<string>(AppIcon.Sizes.Select(places.Icon)) { places.DesktopFile };
            string programDir = places.ProgramDir + Path.DirectorySeparatorChar, home = places.DataHome + Path.DirectorySeparatorChar;
            var list = new List<Entry>();
            foreach (var line in lines.Skip(1))
            {
                var parts = line.Split(' ', 3);
                if (parts.Length != 3) continue;
                string path = parts[2];
                if (!Path.IsPathRooted(path) || Path.GetFullPath(path) != path) continue;
                // Folders: the data home, what lies in it, or what install made on the way to it (~/.local); each
                // goes only when empty.
                bool folderOfOurs = path.StartsWith(home, StringComparison.Ordinal) || home.StartsWith(path + Path.DirectorySeparatorChar, StringComparison.Ordinal);
                if (parts[0] == "dir" && folderOfOurs) list.Add(new Entry(true, "", path));
                else if (parts[0] == "file" && parts[1].Length == 64 && (ours.Contains(path) || path.StartsWith(programDir, StringComparison.Ordinal)))
                    list.Add(new Entry(false, parts[1], path));
            }
            return list;
        }

        public static string Hash(string path)
        {
            using var f = File.OpenRead(path);
            return Convert.ToHexStringLower(SHA256.HashData(f));
        }
    }
}

/// <summary>The game's menu entry, as the desktop entry format wants it.</summary>
public static class DesktopEntry
{
    public static string For(string program) => $"""
        [Desktop Entry]
        Type=Application
        Version=1.4
        Name=Morvane
        GenericName=Dog Rescue Game
        Comment=Rescue dogs on foot, by bike, by car and as a dog, against the clock
        Icon={Install.AppId}
        Exec={QuoteExec(program)}
        TryExec={EscapeString(program)}
        Terminal=false
        StartupNotify=true
        StartupWMClass=Morvane
        Categories=Game;ArcadeGame;
        Keywords=dog;puppy;rescue;pets;

        """;

    /// <summary>A path a desktop entry can name: no line breaks or other control characters.</summary>
    public static bool IsUsablePath(string path) => path.Length > 0 && !path.Any(char.IsControl);

    /// <summary>
    /// The program as the Exec key's one argument: in double quotes with the quoting escapes, then the escapes
    /// every string value has; a '%' is doubled so it is never read as a field code.
    /// </summary>
    public static string QuoteExec(string program)
    {
        var sb = new StringBuilder("\"");
        foreach (char c in program)
        {
            if (c is '"' or '`' or '$' or '\\') sb.Append('\\');
            sb.Append(c);
        }
        sb.Append('"');
        return EscapeString(sb.ToString()).Replace("%", "%%", StringComparison.Ordinal);
    }

    private static string EscapeString(string value) => value.Replace("\\", "\\\\", StringComparison.Ordinal);
}

public sealed class InstallException(string message) : Exception(message);
