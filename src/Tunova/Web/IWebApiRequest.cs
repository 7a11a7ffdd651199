namespace Tunova.Web;

/// <summary>A request object of any kind, as its owner holds it: to start it, watch it or abort it.</summary>
public interface IWebApiRequest : IProgressing
{
    /// <summary>
    /// The service's "message" when the last run ended in a refusal (a 4xx answer with a JSON "message"), else null.
    /// Set before the callback runs, so a callback that got no usable answer can tell the player why.
    /// </summary>
    string? RefusalMessage { get; }

    void Start();

    void Abort();
}
