using System.Diagnostics;

namespace Morvane.Platform.Device;

/// <summary>Hands an already checked address to the system's handler.</summary>
public interface IUrlOpener
{
    void Open(string address);

    /// <summary>
    /// Like <see cref="Open(string)"/>, and calls <paramref name="failed"/> (on any thread, at most once) when the
    /// handler reports afterwards that it could not open the address. Throws when no handler could be started.
    /// </summary>
    void Open(string address, Action<string> failed) => Open(address);
}

/// <summary>
/// Runs the desktop's URL handler (xdg-open, or open on macOS) with the address as its single argument, never
/// through a shell, so nothing in the address can become a command or an option.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    /// <summary>
    /// How long the handler's exit status is waited for. A handler hands the address on and exits at once; one
    /// that runs a browser in its place may only exit when the browser does, and by then its status says nothing
    /// about the link.
    /// </summary>
    public static readonly TimeSpan VerdictWait = TimeSpan.FromSeconds(20);

    public SystemUrlOpener(string? program = null)
    {
        Program = program ?? (OperatingSystem.IsMacOS() ? "open" : "xdg-open");
    }

    public string Program { get; }

    public void Open(string address) => Start(address)?.Dispose();

    public void Open(string address, Action<string> failed)
    {
        var process = Start(address);
        if (process != null) _ = WatchAsync(process, failed);
    }

    private Process? Start(string address)
    {
        var psi = new ProcessStartInfo(Program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = false,
        };
        psi.ArgumentList.Add(address);
        return Process.Start(psi);
    }

    private async Task WatchAsync(Process process, Action<string> failed)
    {
        using (process)
        {
            using var wait = new CancellationTokenSource(VerdictWait);
            try { await process.WaitForExitAsync(wait.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
            catch (InvalidOperationException) { return; }
            // xdg-open: 1 a bad command line, 2 a missing file, 3 no program for this kind of address, 4 it failed.
            if (process.ExitCode != 0) failed($"{Path.GetFileName(Program)} exited with code {process.ExitCode}");
        }
    }
}
