using Tunova.UI;

namespace Tunova.Login;

/// <summary>Why a sign-in or link failed, for the screen to tell the player: a text key, or the service's own message.</summary>
public sealed record LoginFailure(string Key, string? ServiceMessage = null)
{
    public const string CANCELLED = "ui.win.login.error.cancelled";
    public const string UNREACHABLE = "ui.win.login.error.unreachable";
    public const string PROVIDER = "ui.win.login.error.provider";
    public const string NOT_ON_DESKTOP = "ui.win.login.error.notOnDesktop";
    public const string NO_ANSWER = "ui.win.login.error.noAnswer";
    public const string REFUSED = "ui.win.login.error.refused";

    /// <summary>The text to show: the service's message when it gave one, else the localized key.</summary>
    public string Text(Localization2 l) => ServiceMessage ?? l[Key];
}
