namespace Tunova.Login;

/// <summary>How the Google sign-in is asked: for an ID token, for the app's web client.</summary>
public sealed class GoogleSignInConfiguration
{
    public bool RequestIdToken { get; set; }

    /// <summary>The OAuth web client identifier of the app's sign-in project.</summary>
    public string WebClientId { get; set; } = "";

    public bool UseGameSignIn { get; set; }
}
