using Tunova.Server.Tests.Support;
using Tunova.UI;

namespace Tunova.Tests.Login;

/// <summary>
/// The player's browser for a desktop sign-in on the service's development provider: it picks an account (or
/// cancels) on the sign-in page and follows the redirect back to the game's loopback address, off the frame thread.
/// </summary>
internal sealed class ScriptedBrowser : IBrowserLauncher
{
    private readonly List<Uri> opened = [];

    /// <summary>The account to choose; null cancels on the page.</summary>
    public string? Account { get; set; } = "dev-player-1";

    /// <summary>What went wrong in the browser step, if anything.</summary>
    public Exception? Failure { get; private set; }

    public IReadOnlyList<Uri> Opened
    {
        get
        {
            lock (opened)
            {
                return [.. opened];
            }
        }
    }

    public void Open(Uri address)
    {
        lock (opened)
        {
            opened.Add(address);
        }
        var account = Account;
        _ = Task.Run(async () =>
        {
            try
            {
                var back = await DevelopmentBrowser.ChooseAsync(address, account);
                using var http = new HttpClient();
                using var _ = await http.GetAsync(back);
            }
            catch (Exception e)
            {
                Failure = e;
            }
        });
    }
}
