namespace Tunova.Login;

/// <summary>A Google sign-in that failed, with the provider's status code.</summary>
public sealed class GoogleSignInException(string status, string message) : Exception(message)
{
    public string Status { get; } = status;
}
