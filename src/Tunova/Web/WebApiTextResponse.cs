namespace Tunova.Web;

/// <summary>A downloaded text file (note pattern, localization sheet).</summary>
public sealed class WebApiTextResponse : WebApiResponse
{
    public string Text { get; private set; } = "";

    public override void DataReceived(WebApiTransfer request) => Text = request.Text;
}
