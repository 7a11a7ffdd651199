namespace Tunova.UI;

public sealed partial class SceneManager
{
    /// <summary>Opens an alert titled L("word.alert"); null when its template is missing (logged).</summary>
    public static PopupAlert? ShowAlert(string text, PopupAlertResponse? response)
    {
        var popup = PopupManager.Show<PopupAlert>(PopupAlert.PATH);
        popup?.Setup(new PopupAlertArgs(text, response));
        return popup;
    }

    /// <summary>Opens a yes/no question titled L("word.check"); null when its template is missing (logged).</summary>
    public static PopupYesNo? ShowYesno(string textContent, PopupYesNoResponse? response, bool invert = false)
    {
        var popup = PopupManager.Show<PopupYesNo>(PopupYesNo.PATH);
        popup?.Setup(new PopupYesNoArgs(textContent, response), invert);
        return popup;
    }

    /// <summary>Opens a yes/no question with its own title; null when its template is missing (logged).</summary>
    public static PopupYesNo? ShowYesno(string textTitle, string textContent, PopupYesNoResponse? response, bool invert = false)
    {
        var popup = PopupManager.Show<PopupYesNo>(PopupYesNo.PATH);
        popup?.Setup(new PopupYesNoArgs(textTitle, textContent, response), invert);
        return popup;
    }

    /// <summary>Opens the web-page popup on <paramref name="uri"/>; null when its template is missing (logged).</summary>
    public static PopupWebView? ShowWebView(string uri)
    {
        var popup = PopupManager.Show<PopupWebView>(PopupWebView.PATH);
        popup?.Setup(uri);
        return popup;
    }
}
