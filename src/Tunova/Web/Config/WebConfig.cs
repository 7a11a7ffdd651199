using System.Text.Json.Nodes;

namespace Tunova.Web.Config;

/// <summary>The start-up configuration of the service. Keys are matched exactly; others are ignored.</summary>
public sealed class WebConfig
{
    /// <summary>The tutorial track when the service names none.</summary>
    public const long DEFAULT_TUTORIAL_PID = 479;

    public WebConfig(string text)
    {
        var json = WebJson.Parse(text);
        ServerMaintainance = json.Absent("ON_MAINTAINANCE", false);
        if (ServerMaintainance)
        {
            // The key really ends with a space.
            MaintainanceMessage = json.Required<string?>("MAINTAINANCE_SERVER_MESSAGE ");
        }

        MinVersionAndroid = json.Required<int>("ANDROID_MIN_VERSION");
        MinVersionIOS = json.Required<int>("IOS_MIN_VERSION");
        HeartChargeInterval = json.Required<int>("HEART_CHANGE_TIME");
        HeartMaxCount = json.Required<int>("MAX_USER_HEART");
        RefillAmount = json.Required<int>("HEART_REFILL_COUNT");
        RefillPrice = json.Required<int>("HEART_REFILL_PRICE");
        ExpFactor = json.Required<double>("FANPOINT_LEVEL_FACTOR");
        RemoteLocalizationXmlUrl = json.RequiredText("LOCALIZATION_XML_URL");
        TutorialPID = json.Absent("TUTORIAL_PID", DEFAULT_TUTORIAL_PID);
        EventPopup = json.Absent("ON_EVENT", false);
        Genres = json.RequiredList("GENRE", node => new Category(node));
        Atmospheres = json.RequiredList("MOOD", node => new Category(node));
        PremiumExperiences = json.RequiredList("BIWEEKLY_PIDS", node => node.Value<long>());
    }

    public bool ServerMaintainance { get; }

    /// <summary>The text shown while the service is closed; null unless <see cref="ServerMaintainance"/>.</summary>
    public string? MaintainanceMessage { get; }

    public int MinVersionAndroid { get; }

    public int MinVersionIOS { get; }

    /// <summary>Seconds for one heart to come back.</summary>
    public int HeartChargeInterval { get; }

    public int HeartMaxCount { get; }

    public int RefillAmount { get; }

    /// <summary>Vyn price of one refill.</summary>
    public int RefillPrice { get; }

    /// <summary>Scale of the level curve.</summary>
    public double ExpFactor { get; }

    public string RemoteLocalizationXmlUrl { get; }

    public long TutorialPID { get; }

    public bool EventPopup { get; }

    public IReadOnlyList<Category> Genres { get; }

    public IReadOnlyList<Category> Atmospheres { get; }

    /// <summary>Product IDs that premium users may play free.</summary>
    public IReadOnlyList<long> PremiumExperiences { get; }
}
