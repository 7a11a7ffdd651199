using Tunova.Login;

namespace Tunova.Analytics;

/// <summary>A sign-in, by method ("anony", "google", ...).</summary>
public sealed class AmplitudeEventLogin : AmplitudeEvent
{
    public AmplitudeEventLogin(SocialPlatform platform)
    {
        AddProperty("Method", platform.ToString().ToLowerInvariant());
    }

    public override string Name => "LOGIN";
}
