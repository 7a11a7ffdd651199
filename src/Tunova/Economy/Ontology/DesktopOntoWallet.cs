using System.Text.Json.Nodes;

namespace Tunova.Economy.Ontology;

/// <summary>The desktop has no wallet app to hand a payment to: it says so, and refuses every payment.</summary>
public sealed class DesktopOntoWallet : IOntoWallet
{
    public bool IsAvailable => false;

    public void RequestPayment(JsonNode ontoParam, Action<bool> sent) => sent(false);
}
