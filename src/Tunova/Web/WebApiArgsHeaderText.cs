namespace Tunova.Web;

/// <summary>A request description with headers and a text body (sent as UTF-8).</summary>
public class WebApiArgsHeaderText : WebApiArgsHeader
{
    public WebApiArgsHeaderText(string url)
        : base(url)
    {
    }

    public string BodyText { get; set; } = "";
}
