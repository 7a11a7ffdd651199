using System.Text.Json.Nodes;

namespace Tunova.Economy.Ontology;

/// <summary>The wallet that pays ONG for the challenge's payments: it takes the service's payment parameters and reports whether it sent them.</summary>
public interface IOntoWallet
{
    /// <summary>False where no wallet can be reached; payments then are not offered.</summary>
    bool IsAvailable { get; }

    void RequestPayment(JsonNode ontoParam, Action<bool> sent);
}
