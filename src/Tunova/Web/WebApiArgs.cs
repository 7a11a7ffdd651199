namespace Tunova.Web;

/// <summary>The description of one request: its full address. Created by an endpoint's constructor.</summary>
public class WebApiArgs
{
    public WebApiArgs(string url)
    {
        Url = url;
    }

    /// <summary>The full address, prefix and path included.</summary>
    public string Url { get; }
}
