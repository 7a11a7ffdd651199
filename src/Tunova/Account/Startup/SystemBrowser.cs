using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.Scenes;

/// <summary>
/// Opens pages in the system browser. Only http and https addresses are opened, handed over as one argument and never
/// through a shell. Frame thread only.
/// </summary>
public static class SystemBrowser
{
    /// <summary>What opens an address; the system's browser unless a test puts its own here.</summary>
    public static Action<Uri> Opener { get; set; } = OpenWithSystem;

    /// <summary>
    /// An address of a setting: absolute as it stands, or relative to the service in use ("policy" is the service's
    /// policy page). Null when it is neither.
    /// </summary>
    public static Uri? Resolve(string address)
    {
        if (Uri.TryCreate(address, UriKind.Absolute, out var absolute) && absolute.Scheme is "http" or "https")
        {
            return absolute;
        }
        return Uri.TryCreate(WebApi.API_PREFIX, UriKind.Absolute, out var service) && Uri.TryCreate(service, address, out var relative)
            && relative.Scheme is "http" or "https"
            ? relative
            : null;
    }

    /// <summary>Opens the page at <paramref name="address"/> (see <see cref="Resolve"/>); an unusable address is logged and ignored.</summary>
    public static void Open(string address)
    {
        if (Resolve(address) is not { } uri)
        {
            WebLog.Logger.LogWarning("cannot open the page \"{Address}\": not an http or https address", address);
            return;
        }
        Opener(uri);
    }

    private static void OpenWithSystem(Uri uri)
    {
        var start = OperatingSystem.IsWindows() ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
            : OperatingSystem.IsMacOS() ? new ProcessStartInfo("open") { ArgumentList = { uri.AbsoluteUri } }
            : new ProcessStartInfo("xdg-open") { ArgumentList = { uri.AbsoluteUri } };
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            WebLog.Logger.LogWarning("the system browser could not be started for {Host}: {Error}", uri.Host, e.Message);
        }
    }
}
