using Microsoft.Extensions.Logging;
using Tunova.UI;
using Tunova.Web.Config;

namespace Tunova.Web.Api;

public static partial class WebApi
{
    /// <summary>
    /// Reads the start-up configuration into <see cref="Config"/>, answers at once, then downloads
    /// the remote localization sheet and merges it into <paramref name="localization"/> (the
    /// shell's table). The callback gets null when the configuration is unreadable.
    /// </summary>
    public static WebApiConfig RefreshConfig(Action<WebConfig?>? callback, Localization2 localization) =>
        Started(new WebApiConfig(Runner, response =>
        {
            if (response is null)
            {
                callback?.Invoke(null);
                return;
            }

            Config.Value = response;
            GetTextFromUrl(sheet => MergeLocalization(localization, sheet), response.WebConfig.RemoteLocalizationXmlUrl);
            callback?.Invoke(response.WebConfig);
        }));

    private static void MergeLocalization(Localization2 localization, WebApiTextResponse? sheet)
    {
        if (sheet is null)
        {
            WebLog.Logger.LogWarning("loc merge failed : {Error}", "the localization sheet could not be downloaded");
            return;
        }

        LocalizationLoader.MergeDownloaded(localization, sheet.Text, WebLog.Logger);
    }
}
