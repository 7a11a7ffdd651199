/*
 * Turns a clicked banner into its CLICK_BANNER properties. Type is the banner's kind in lower
 * case, so NEW_TRACKS gives "new_tracks" with Parameter "new_song".
 */
using Tunova.Web.Api;

namespace Tunova.Analytics;

public sealed class AmplitudeEventClickBanner : AmplitudeEvent
{
    public AmplitudeEventClickBanner(BannerInfo banner)
    {
        AddProperty("Type", banner.BannerType.ToString().ToLowerInvariant());
        var parameter = banner.BannerType switch
        {
            BannerType.NEW_TRACKS => "new_song",
            BannerType.NEW_ARTIST => "new_artist",
            BannerType.NOTICE => banner.ActionValue,
            _ => null,
        };
        // Other kinds, and a notice whose ActionValue is null, get no Parameter.
        if (parameter is not null)
        {
            AddProperty("Parameter", parameter);
        }
    }

    public override string Name => "CLICK_BANNER";
}
