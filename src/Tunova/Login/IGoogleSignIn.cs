namespace Tunova.Login;

/// <summary>The platform's Google sign-in.</summary>
public interface IGoogleSignIn
{
    /// <summary>The configuration handed to the sign-in; null until the game sets one.</summary>
    GoogleSignInConfiguration? Configuration { get; set; }

    /// <summary>
    /// Signs in interactively. Completes with the ID token, is cancelled when the player backs out,
    /// and faults with <see cref="GoogleSignInException"/> (or another error) when it fails.
    /// </summary>
    Task<string> SignIn();

    /// <summary>Gives up the sign-in in progress, which then ends cancelled; nothing happens when none is.</summary>
    void Cancel();

    void SignOut();
}
