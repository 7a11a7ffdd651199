namespace Tunova.Login;

/// <summary>A desktop has no Facebook login: nobody is logged in and a login attempt fails.</summary>
public sealed class DesktopFacebookLogin : IFacebookLogin
{
    public bool IsLoggedIn => false;

    public string? AccessToken => null;

    public void Init()
    {
        // Nothing to set up without the platform's SDK.
    }

    public Task<bool> LogInWithReadPermissions(IReadOnlyList<string> permissions) =>
        Task.FromException<bool>(new NotSupportedException("Facebook login is not available on the desktop"));

    public void LogOut()
    {
        // Nobody can be logged in here.
    }
}
