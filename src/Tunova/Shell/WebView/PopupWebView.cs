using Microsoft.Extensions.Logging;
using Tunova.Engine.Views;
using Tunova.Web;

namespace Tunova.UI;

/// <summary>
/// "popup/webview": a page of the service. A desktop has no web view inside the window, so the popup names the page
/// by its address without the query (which carries the access token) and opens the full address in the system
/// browser, after checking that it is a web page of the service or of a configured page. The close button and the
/// back key close it.
/// </summary>
public sealed class PopupWebView : PopupDialog
{
    public const string PATH = "popup/webview";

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

    private void Open()
    {
        if (IsClosed || !CanOpen || Address == null)
        {
            return;
        }
        try
        {
            Global.Browser.Open(Address);
        }
        catch (Exception e)
        {
            WebLog.Logger.LogError("web view: the browser did not open \"{Address}\": {Error}: {Message}",
                PageAddress.Shown(Address), e.GetType().Name, PageAddress.Redact(e.Message, Address));
            SceneManager.ShowAlert(SceneManager.L["popup.webview.error.open"], null);
            return;
        }
        Close();
    }
}
