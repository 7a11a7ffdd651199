using Tunova.UI;

namespace Tunova.Tests.Shell.WebView;

/// <summary>A browser that keeps the addresses it was handed, or fails as a desktop without a browser does.</summary>
internal sealed class RecordingBrowser : IBrowserLauncher
{
    public List<Uri> Opened { get; } = [];

    /// <summary>When set, <see cref="Open"/> throws this (after recording nothing).</summary>
    public Exception? Failure { get; set; }

    public void Open(Uri address)
    {
        if (Failure != null)
        {
            throw Failure;
        }
        Opened.Add(address);
    }
}
