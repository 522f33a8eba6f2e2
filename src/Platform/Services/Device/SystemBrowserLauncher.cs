using System.Diagnostics;

namespace Engine.Services;

/// <summary>
/// Starts the platform's opener with the address as its single argument. No shell is involved,
/// so nothing in the address is ever interpreted as a command.
/// </summary>
public sealed class SystemBrowserLauncher : IUrlLauncher
{
    public void Launch(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        var start = new ProcessStartInfo(OpenerProgram())
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        if (OperatingSystem.IsWindows())
        {
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }

        start.ArgumentList.Add(address.AbsoluteUri);
        using var process = Process.Start(start);
    }

    private static string OpenerProgram()
    {
        if (OperatingSystem.IsWindows())
        {
            return "rundll32";
        }

        return OperatingSystem.IsMacOS() ? "open" : "xdg-open";
    }
}
