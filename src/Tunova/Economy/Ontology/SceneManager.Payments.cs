using Tunova.Economy.Ontology;

namespace Tunova.UI;

public sealed partial class SceneManager
{
    /// <summary>Polls the outcome of the wallet payment <paramref name="requestID"/> on the scene manager.</summary>
    public static void PendingPayment(string requestID) => Singleton?.StartRoutine(OntoPayments.Poll(requestID));
}
