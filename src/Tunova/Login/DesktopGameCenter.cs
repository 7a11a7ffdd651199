namespace Tunova.Login;

/// <summary>A desktop has no Game Center: the local player never authenticates.</summary>
public sealed class DesktopGameCenter : IGameCenter
{
    public Task<bool> Authenticate() => Task.FromResult(false);

    public void GenerateIdentityVerificationSignature() =>
        GameCenterHelper.Failed("Game Center is not available on the desktop");
}
