namespace Tunova.Web;

/// <summary>A request object of any kind, as its owner holds it: to start it, watch it or abort it.</summary>
public interface IWebApiRequest : IProgressing
{
    void Start();

    void Abort();
}
