using Tunova.UI;

namespace Tunova.Login;

/// <summary>
/// Google sign-in on the desktop: the OpenID Connect provider of <see cref="BuildSettings.GoogleAuthority"/> (absolute, or
/// relative to the service, whose development provider then answers) through the system browser and a loopback
/// redirect (<see cref="LoopbackSignIn"/>), for the client <see cref="GoogleSignInConfiguration.WebClientId"/>.
/// </summary>
public sealed class DesktopGoogleSignIn : IGoogleSignIn
{
    private CancellationTokenSource? current;

    public GoogleSignInConfiguration? Configuration { get; set; }

    public Task<string> SignIn()
    {
        var authority = PageAddress.Resolve(BuildSettings.Current.GoogleAuthority);
        if (BuildSettings.Current.GoogleAuthority.Length == 0 || authority == null || !PageAddress.IsWeb(authority))
        {
            return Task.FromException<string>(new GoogleSignInException(LoopbackSignIn.UNREACHABLE, "no sign-in provider is configured"));
        }
        var clientId = Configuration?.WebClientId ?? BuildSettings.Current.GoogleWebClientId;
        var browser = Global.Browser;
        current?.Cancel();
        var cancel = current = new CancellationTokenSource();
        return Task.Run(() => LoopbackSignIn.RunAsync(authority, clientId, browser, cancel.Token), cancel.Token);
    }

    public void Cancel() => current?.Cancel();

    public void SignOut()
    {
        // The provider keeps its own session in the browser; the game forgets only its token.
    }
}
