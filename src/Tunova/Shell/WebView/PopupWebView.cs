using Microsoft.Extensions.Logging;
using Tunova.Engine.Views;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.UI;

/// <summary>
/// "popup/webview": a page of the service. A desktop has no web view inside the window, so the popup names the page
/// by its address without the query and opens it in the system browser, after checking that it is a web page of the
/// service or of a configured page. A page of the service is opened for a signed-in player with a one-time code
/// asked for at that moment (never the access token, which a browser's history would keep). The close button and
/// the back key close it.
/// </summary>
public sealed class PopupWebView : PopupDialog
{
    public const string PATH = "popup/webview";

    /// <summary>The code being asked for the page, while it is.</summary>
    private WebApiPageCode? codeRequest;

    public PopupWebView()
        : base("webview")
    {
        ButtonClose = AddButton("ButtonClose", 0, 2, ShellTheme.BUTTON_SECONDARY);
        ButtonOpen = AddButton("ButtonOpen", 1, 2, ShellTheme.BUTTON_PRIMARY);
        ButtonClose.Clicked += Close;
        ButtonOpen.Clicked += Open;
        // An address is data: never read as markup.
        TextContent.RichText = false;
    }

    public Button ButtonOpen { get; }

    public Button ButtonClose { get; }

    /// <summary>The full address of the page (query included), or null when what was given is no address.</summary>
    public Uri? Address { get; private set; }

    /// <summary>Whether <see cref="Address"/> may be handed to the browser.</summary>
    public bool CanOpen { get; private set; }

    /// <summary>Takes the page's address, absolute or relative to the service; one the browser may not open is named and refused.</summary>
    public void Setup(string url)
    {
        Address = PageAddress.Resolve(url);
        CanOpen = Address != null && PageAddress.IsOfService(Address);
        var shown = Address != null ? PageAddress.Shown(Address) : PageAddress.Shown(url);
        TextTitle.Value = SceneManager.L["popup.webview.title"];
        TextContent.Value = $"{shown}\n\n{SceneManager.L[CanOpen ? "popup.webview.desc" : "popup.webview.refused"]}";
        ((Text)ButtonOpen.Find("Text")!).Value = SceneManager.L["popup.webview.open"];
        ((Text)ButtonClose.Find("Text")!).Value = SceneManager.L["word.close"];
        ButtonOpen.Interactable = CanOpen;
        if (!CanOpen)
        {
            WebLog.Logger.LogWarning("web view: refused to open \"{Address}\": not a web page of the service", shown);
        }
        Resize();
    }

    public override void OnEscape() => Close();

    protected override void OnDestroyed()
    {
        codeRequest?.Abort();
        base.OnDestroyed();
    }

    private void Open()
    {
        if (IsClosed || !CanOpen || Address == null || codeRequest != null)
        {
            return;
        }
        // The code lasts a minute, so it is asked for when the player opens the page, not when the popup shows.
        if (WebApi.AccessToken != null && PageAddress.IsOnService(Address))
        {
            ButtonOpen.Interactable = false;
            codeRequest = WebApi.PageCode(OpenSignedIn);
            return;
        }
        Launch(Address);
    }

    private void OpenSignedIn(WebApiPageCode.Response? response)
    {
        codeRequest = null;
        if (IsClosed || Address == null)
        {
            return;
        }
        ButtonOpen.Interactable = true;
        if (response is { IsSucceed: true, Code: { } code })
        {
            Launch(PageAddress.WithQuery(Address, WebApiPageCode.QUERY_KEY, code));
            return;
        }
        SceneManager.ShowAlert(response?.Message ?? SceneManager.L["popup.webview.error.code"], null);
    }

    private void Launch(Uri address)
    {
        try
        {
            Global.Browser.Open(address);
        }
        catch (Exception e)
        {
            WebLog.Logger.LogError("web view: the browser did not open \"{Address}\": {Error}: {Message}",
                PageAddress.Shown(address), e.GetType().Name, PageAddress.Redact(e.Message, address));
            SceneManager.ShowAlert(SceneManager.L["popup.webview.error.open"], null);
            return;
        }
        Close();
    }
}
