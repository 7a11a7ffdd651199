namespace Tunova.Login;

/// <summary>A desktop has no Google sign-in: every attempt fails with a clear reason.</summary>
public sealed class DesktopGoogleSignIn : IGoogleSignIn
{
    public const string UNAVAILABLE = "UNAVAILABLE";

    public GoogleSignInConfiguration? Configuration { get; set; }

    public Task<string> SignIn() =>
        Task.FromException<string>(new GoogleSignInException(UNAVAILABLE, "Google sign-in is not available on the desktop"));

    public void SignOut()
    {
        // Nobody can be signed in here.
    }
}
