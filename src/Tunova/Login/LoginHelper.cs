/*
 * Runs a sign-in as two chained exchanges: GetSecret asks the chosen platform for proof of who the
 * player is, and GetToken trades that proof with the service for an access token, which Received
 * stores. TryToLogin joins the two, while TryToLoadSession later puts the stored token to use by
 * fetching the user record. Results come back through callbacks, and a failure's reason is left in
 * LastFailure before the callback runs, so a caller can read it there. The mutable state sits in
 * the nested State object of the current game, and GameCenterHelper keeps its pending callback
 * there too. Logout clears the token and the initiated flag, so the next GetSecret sets the
 * platform SDKs up again.
 */
using Microsoft.Extensions.Logging;
using Tunova.Engine.Preferences;
using Tunova.Engine.Routines;
using Tunova.UserConfig;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.Login;

/// <summary>
/// Turns a sign-in (identity provider, anonymous device identity or wallet) into the service's
/// access token, keeps it across runs, restores the session and signs out. Frame thread only;
/// answers come through callbacks, possibly in a later frame. Secrets and tokens are never logged.
/// </summary>
public static class LoginHelper
{
    /// <summary>The preferences key of the anonymous device identity.</summary>
    public const string GUID_KEY = "guid";

    /// <summary>
    /// Looked up on each access and never cached, so the static members follow whichever game is
    /// current.
    /// </summary>
    private static State S => GameServices.Current.Login;

    /// <summary>The device's preferences store (the one the settings live in); set at start-up.</summary>
    public static IPreferences Preferences
    {
        // Must be set before an anonymous sign-in, because DeviceIdentity reads and writes through
        // it.
        get => S.Preferences ?? throw new InvalidOperationException("LoginHelper.Preferences is not set");
        set => S.Preferences = value;
    }

    /// <summary>
    /// Setting this after the first GetSecret leaves the new object without the configuration made
    /// there, until Logout resets the flag that guards the set-up.
    /// </summary>
    public static IGoogleSignIn Google { get => S.Google; set => S.Google = value; }

    public static IFacebookLogin Facebook { get => S.Facebook; set => S.Facebook = value; }

    public static IGameCenter GameCenter { get => S.GameCenter; set => S.GameCenter = value; }

    /// <summary>Why the last sign-in, link or session load failed; null while nothing failed since the last attempt began.</summary>
    public static LoginFailure? LastFailure { get => S.LastFailure; private set => S.LastFailure = value; }

    /// <summary>Raised at the end of <see cref="Logout"/>; the shell closes every open popup.</summary>
    public static event Action? LoggedOut { add => S.LoggedOut += value; remove => S.LoggedOut -= value; }

    /// <summary>Restores the kept session: the callback says whether the user record arrived with the kept token.</summary>
    public static void TryToLoadSession(Action<bool> action)
    {
        // Both null, which Logout leaves behind, and an empty token count as no session, so no
        // request is sent for them.
        var token = UserConfigs.AccountToken.Value;
        if (string.IsNullOrEmpty(token))
        {
            // Only fills an empty slot: after a refused login GetToken has already put the
            // service's own message here, and that says more than the plain REFUSED key.
            S.LastFailure ??= new LoginFailure(LoginFailure.REFUSED);
            action(false);
            return;
        }

        // Has to come before the refresh, which is meant to fetch the user record with this very
        // token.
        WebApi.AccessToken = token;
        WebApi.RefreshUserInfo(ok =>
        {
            if (!ok)
            {
                S.LastFailure ??= new LoginFailure(LoginFailure.REFUSED);
            }
            action(ok);
        });
    }

    /// <summary>Obtains the platform's secret and exchanges it for the access token.</summary>
    public static void TryToLogin(Action<bool> action, SocialPlatform platform)
    {
        GetSecret(
            (succeed, reported, secret) =>
            {
                // A platform may report success and still hand over a null secret, as Facebook
                // does when its AccessToken is null; that ends as a failed login and no token is
                // requested.
                if (succeed && secret is not null)
                {
                    GetToken(action, reported, secret);
                }
                else
                {
                    action(false);
                }
            },
            platform);
    }

    /// <summary>Obtains what the platform proves the player with; the callback gets (succeed, platform, secret).</summary>
    public static void GetSecret(Action<bool, SocialPlatform, string?> action, SocialPlatform platform)
    {
        // Marks the start of a new attempt, so a reason left from an earlier one cannot be taken
        // for this one's.
        S.LastFailure = null;
        // The set-up runs once, then again after a Logout. The flag is raised before the work, not
        // after it.
        if (!S.IsInitiated)
        {
            Log("LOGIN : social sdk is not initiated. try to initiate.");
            S.IsInitiated = true;
            // A configuration already set on Google is kept. State and provider end up holding the
            // same object, so the changes made to it in the Google case below reach the provider.
            S.Configuration = Google.Configuration ??= new GoogleSignInConfiguration
            {
                RequestIdToken = true,
                WebClientId = BuildSettings.Current.GoogleWebClientId,
            };
            Facebook.Init();
        }

        switch (platform)
        {
            case SocialPlatform.Super:
                Log("LOGIN : try to get secret for super.");
                action(true, SocialPlatform.Super, "");
                break;
            case SocialPlatform.Anony:
                Log("LOGIN : try to get secret for anony.");
                action(true, SocialPlatform.Anony, DeviceIdentity());
                break;
            case SocialPlatform.Google:
                Log("LOGIN : try to get secret for google.");
                S.Configuration!.UseGameSignIn = false;
                S.Configuration.RequestIdToken = true;
                // WhenDone brings the finished task back to the frame thread, which the callbacks
                // and the shared state rely on.
                WebApi.Runner.WhenDone(Google.SignIn(), task => OnAuthenticationFinished(task, action));
                break;
            case SocialPlatform.Facebook:
                Log("LOGIN : try to get secret for facebook.");
                FacebookSecret(action);
                break;
            case SocialPlatform.GameCenter:
                Log("LOGIN : try to get secret for gamecenter.");
                GameCenterSecret(action);
                break;
            // Ontology and Tron land here. A wallet sign-in therefore cannot start from GetSecret
            // or TryToLogin; its secret is passed straight to GetToken.
            default:
                Fail(LoginFailure.NOT_ON_DESKTOP);
                action(false, platform, null);
                break;
        }
    }

    /// <summary>The end of the Google sign-in, on the frame thread.</summary>
    public static void OnAuthenticationFinished(Task<string> task, Action<bool, SocialPlatform, string?> action)
    {
        // Faulted and cancelled tasks are sorted out first, because only a task that ran to
        // completion has a result to read.
        if (task.IsFaulted)
        {
            var error = task.Exception?.InnerExceptions.FirstOrDefault();
            if (error is GoogleSignInException google)
            {
                Log("Got Error: " + google.Status + " " + google.Message);
                // Separates a provider that could not be reached, or is not configured, from one
                // that answered with an error. DesktopGoogleSignIn with no authority set faults
                // with the UNREACHABLE status, for example, and the player gets the unreachable
                // text.
                Fail(google.Status == LoopbackSignIn.UNREACHABLE ? LoginFailure.UNREACHABLE : LoginFailure.PROVIDER);
            }
            else
            {
                Log("Got Unexpected Exception?!?" + error);
                Fail(LoginFailure.PROVIDER);
            }

            action(false, SocialPlatform.Google, null);
        }
        else if (task.IsCanceled)
        {
            Log("Canceled");
            Fail(LoginFailure.CANCELLED);
            action(false, SocialPlatform.Google, null);
        }
        else
        {
            action(true, SocialPlatform.Google, task.CompletedResult());
        }
    }

    /// <summary>Exchanges the secret for the access token and keeps it; a refused login keeps "no token".</summary>
    public static void GetToken(Action<bool> action, SocialPlatform platform, string secret)
    {
        // The callback's true means that an answer was stored, not that the login was accepted.
        // Callers find that out through TryToLoadSession, which reports false when the stored
        // token is null or empty.
        Log("LOGIN_GET_TOKEN : try to get token.");
        // These two platforms return without asking the service: Super stores no usable token, and
        // for Ontology the secret itself is stored as the token. The others go on to the exchange
        // below.
        switch (platform)
        {
            case SocialPlatform.Super:
                UserConfigs.AccountToken.Value = "";
                Log("LOGIN_GET_TOKEN : super..");
                action(true);
                return;
            case SocialPlatform.Ontology:
                if (string.IsNullOrEmpty(secret))
                {
                    Fail(LoginFailure.REFUSED);
                    action(false);
                    Log("LOGIN_GET_TOKEN : failed to get token.");
                    return;
                }

                Received(action, platform, secret);
                return;
        }

        try
        {
            WebApi.GetToken(
                response =>
                {
                    if (response is null)
                    {
                        // With no answer the stored token is left as it was, unlike a refusal,
                        // which overwrites it.
                        Fail(LoginFailure.NO_ANSWER);
                        action(false);
                        Log("LOGIN_GET_TOKEN : failed to get token.");
                        return;
                    }

                    if (!response.IsSucceed)
                    {
                        // Keeps the service's message beside the key, so LoginFailure.Text shows
                        // the message when there is one and the localized key otherwise.
                        S.LastFailure = new LoginFailure(LoginFailure.REFUSED, response.ErrorMessage);
                    }
                    // Reached after a refusal as well: whatever token the response carries
                    // replaces the old one, so an earlier session is not kept by mistake.
                    Received(action, platform, response.Token);
                },
                platform,
                secret);
        }
        catch (ArgumentException)
        {
            // A Game Center secret that does not split into its seven values cannot be sent.
            Fail(LoginFailure.PROVIDER);
            action(false);
            Log("LOGIN_GET_TOKEN : failed to get token.");
        }
    }

    /// <summary>Signs out everywhere and forgets the session; the device identity stays for the next anonymous sign-in.</summary>
    public static void Logout()
    {
        // Makes the next GetSecret call Facebook.Init again; the Google configuration survives,
        // since it is only created when absent.
        S.IsInitiated = false;
        if (!BuildSettings.Current.DevelopmentBuild)
        {
            Google.SignOut();
        }

        if (Facebook.IsLoggedIn)
        {
            Facebook.LogOut();
        }

        // The session and the stored token are cleared before LoggedOut is raised, so its handlers
        // already see a signed-out game.
        WebApi.ClearSession();
        UserConfigs.AccountToken.Value = null;
        S.LoggedOut?.Invoke();
    }

    /// <summary>
    /// The token is stored before the callback runs, so the callback can call TryToLoadSession
    /// right away.
    /// </summary>
    private static void Received(Action<bool> action, SocialPlatform platform, string? token)
    {
        UserConfigs.AccountToken.Value = token;
        action(true);
        Log("token received : " + platform);
        Log("LOGIN_GET_TOKEN : succeed to get token.");
    }

    /// <summary>The anonymous device identity: a random GUID made on first use and kept under "guid".</summary>
    private static string DeviceIdentity()
    {
        var guid = Preferences.GetString(GUID_KEY, "");
        // An empty string is the default asked for above, so it means no identity has been made
        // yet.
        if (guid.Length == 0)
        {
            guid = Guid.NewGuid().ToString("D");
            Preferences.SetString(GUID_KEY, guid);
            // Saved at once: if the new GUID were lost, the next anonymous sign-in would present a
            // different identity.
            Preferences.Save();
        }

        return guid;
    }

    /// <summary>
    /// An existing Facebook login is reused without asking the player again. Otherwise failures can
    /// arrive in two ways, thrown by the call itself or carried by its task, and both end in
    /// FacebookFailed.
    /// </summary>
    private static void FacebookSecret(Action<bool, SocialPlatform, string?> action)
    {
        if (Facebook.IsLoggedIn)
        {
            action(true, SocialPlatform.Facebook, Facebook.AccessToken);
            return;
        }

        Task<bool> login;
        try
        {
            login = Facebook.LogInWithReadPermissions([]);
        }
        catch (Exception e)
        {
            FacebookFailed(action, e);
            return;
        }

        WebApi.Runner.WhenDone(login, task =>
        {
            if (task.IsFaulted)
            {
                // Unwraps the task's AggregateException, because FacebookFailed chooses the text
                // by exception type. On the desktop the inner NotSupportedException gives
                // NOT_ON_DESKTOP; the wrapper would give PROVIDER.
                FacebookFailed(action, task.Exception!.InnerException ?? task.Exception);
            }
            else if (task.IsCanceled || task.CompletedResult())
            {
                // A result of true means the player cancelled, the reverse of what a bool named
                // for a login suggests.
                Fail(LoginFailure.CANCELLED);
                action(false, SocialPlatform.Facebook, null);
                Log("LOGIN : facebook auth failed.");
            }
            else
            {
                action(true, SocialPlatform.Facebook, Facebook.AccessToken);
            }
        });
    }

    private static void FacebookFailed(Action<bool, SocialPlatform, string?> action, Exception error)
    {
        Facebook.Init();
        Fail(error is NotSupportedException ? LoginFailure.NOT_ON_DESKTOP : LoginFailure.PROVIDER);
        action(false, SocialPlatform.Facebook, null);
        Log("LOGIN : facebook auth failed.");
        WebLog.Logger.LogWarning("facebook login error : {Error}", error.Message);
    }

    /// <summary>
    /// Two steps: the local player has to authenticate before the identity signature is requested,
    /// and failure of either ends the attempt.
    /// </summary>
    private static void GameCenterSecret(Action<bool, SocialPlatform, string?> action)
    {
        WebApi.Runner.WhenDone(GameCenter.Authenticate(), task =>
        {
            if (!task.IsCompletedSuccessfully || !task.CompletedResult())
            {
                // An authentication that was cancelled or returned false has no exception, so it
                // falls through to PROVIDER.
                Fail(task.Exception?.InnerException is NotSupportedException ? LoginFailure.NOT_ON_DESKTOP : LoginFailure.PROVIDER);
                action(false, SocialPlatform.GameCenter, null);
                Log("LOGIN : gamecenter auth failed.");
                return;
            }

            // There is one callback slot, so a second request started before the answer takes over
            // the first one's place.
            GameCenterHelper.GetInfo((succeed, infos) =>
            {
                if (succeed)
                {
                    action(true, SocialPlatform.GameCenter, infos);
                }
                else
                {
                    Fail(LoginFailure.PROVIDER);
                    action(false, SocialPlatform.GameCenter, null);
                    Log("LOGIN : gamecenter auth failed.");
                }
            });
        });
    }

    /// <summary>
    /// Call it before the callback, which may read LastFailure immediately.
    /// </summary>
    private static void Fail(string key) => S.LastFailure = new LoginFailure(key);

    private static void Log(string line) => WebLog.Logger.LogInformation("{Line}", line);

    /// <summary>What sign-in holds for one game.</summary>
    internal sealed class State
    {
        public IPreferences? Preferences { get; set; }

        public bool IsInitiated { get; set; }

        public GoogleSignInConfiguration? Configuration { get; set; }

        /// <summary>
        /// The three platform services start as desktop versions; a host with real SDKs replaces
        /// them through the LoginHelper properties.
        /// </summary>
        public IGoogleSignIn Google { get; set; } = new DesktopGoogleSignIn();

        public IFacebookLogin Facebook { get; set; } = new DesktopFacebookLogin();

        public IGameCenter GameCenter { get; set; } = new DesktopGameCenter();

        public LoginFailure? LastFailure { get; set; }

        public Action? LoggedOut { get; set; }

        public GameCenterInfo? GameCenterCallback { get; set; }
    }
}
