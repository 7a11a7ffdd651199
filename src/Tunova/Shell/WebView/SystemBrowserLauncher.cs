using System.Diagnostics;

namespace Tunova.UI;

/// <summary>
/// The desktop's default browser, started by the system on the address itself (the shell's "open" of the
/// address, never a command line built from it).
/// </summary>
public sealed class SystemBrowserLauncher : IBrowserLauncher
{
    public void Open(Uri address)
    {
        if (!PageAddress.IsWeb(address))
        {
            throw new ArgumentException("only web addresses are handed to the browser", nameof(address));
        }
        using var process = Process.Start(new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true });
    }
}
