namespace Tunova.Login;

/// <summary>A way to sign in; the member name in lower case is the "type" sent to the service.</summary>
public enum SocialPlatform
{
    /// <summary>A developer session without a token exchange.</summary>
    Super = 0,

    /// <summary>The anonymous device identity.</summary>
    Anony = 1,
    Google = 2,
    Facebook = 3,
    GameCenter = 4,

    /// <summary>The wallet sign-in, whose secret already is the service token.</summary>
    Ontology = 5,

    /// <summary>Not supported.</summary>
    Tron = 6,
}
