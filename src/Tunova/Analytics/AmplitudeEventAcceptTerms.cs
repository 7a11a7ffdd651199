namespace Tunova.Analytics;

/// <summary>The terms and privacy policy accepted on the policy screen, before any sign-in; "Push" 1 when notices were allowed too.</summary>
public sealed class AmplitudeEventAcceptTerms : AmplitudeEvent
{
    public AmplitudeEventAcceptTerms(bool push)
    {
        AddProperty("Push", push ? 1 : 0);
    }

    public override string Name => "ACCEPT_TERMS";
}
