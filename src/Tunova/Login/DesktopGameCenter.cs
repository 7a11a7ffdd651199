namespace Tunova.Login;

/// <summary>A desktop has no Game Center: the local player never authenticates.</summary>
public sealed class DesktopGameCenter : IGameCenter
{
    public Task<bool> Authenticate() => Task.FromException<bool>(new NotSupportedException("Game Center is not available on the desktop"));

    public void GenerateIdentityVerificationSignature() =>
        GameCenterHelper.Failed("Game Center is not available on the desktop");
}
