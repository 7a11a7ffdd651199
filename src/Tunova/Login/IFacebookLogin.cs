namespace Tunova.Login;

/// <summary>The platform's Facebook login.</summary>
public interface IFacebookLogin
{
    bool IsLoggedIn { get; }

    /// <summary>The current login's access token; null when not logged in. Never logged.</summary>
    string? AccessToken { get; }

    void Init();

    /// <summary>Logs in asking for the read permissions; completes with true when the player cancelled.</summary>
    Task<bool> LogInWithReadPermissions(IReadOnlyList<string> permissions);

    void LogOut();
}
