using System.Diagnostics;

namespace Morvane.Platform.Device;

/// <summary>Hands an already checked address to the system's handler.</summary>
public interface IUrlOpener
{
    void Open(string address);
}

/// <summary>
/// Runs the desktop's URL handler (xdg-open, or open on macOS) with the address as its single argument, never
/// through a shell, so nothing in the address can become a command or an option.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public SystemUrlOpener(string? program = null)
    {
        Program = program ?? (OperatingSystem.IsMacOS() ? "open" : "xdg-open");
    }

    public string Program { get; }

    public void Open(string address)
    {
        var psi = new ProcessStartInfo(Program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = false,
        };
        psi.ArgumentList.Add(address);
        using var process = Process.Start(psi);
    }
}
