namespace Tunova.Analytics;

/// <summary>The first run's language chosen on the policy screen, before any sign-in.</summary>
public sealed class AmplitudeEventSelectLanguage : AmplitudeEvent
{
    public AmplitudeEventSelectLanguage(string language)
    {
        AddProperty("Language", language);
    }

    public override string Name => "SELECT_LANGUAGE";
}
