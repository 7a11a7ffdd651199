namespace Tunova.Login;

/// <summary>The platform's Game Center: the local player and its identity-verification signature.</summary>
public interface IGameCenter
{
    /// <summary>Authenticates the local player; completes with whether it worked.</summary>
    Task<bool> Authenticate();

    /// <summary>
    /// Asks for the identity-verification signature; the platform answers later through
    /// <see cref="GameCenterHelper.Succeed"/> or <see cref="GameCenterHelper.Failed"/>.
    /// </summary>
    void GenerateIdentityVerificationSignature();
}
