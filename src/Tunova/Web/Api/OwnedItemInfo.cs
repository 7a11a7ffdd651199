using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>
/// A cosmetic the user owns, for good or until a moment fixed (on the device clock) when the
/// record is built from "remain_time" seconds.
/// </summary>
public abstract class OwnedItemInfo
{
    protected OwnedItemInfo(JsonNode json)
    {
        var remain = json.Required<double?>("remain_time");
        IsInfinity = remain is null;
        if (remain is { } seconds)
        {
            ToTime = DateTime.Now.AddSeconds(seconds);
        }
    }

    /// <summary>Owned for good.</summary>
    public bool IsInfinity { get; }

    /// <summary>When the ownership ends, in local time; unset when <see cref="IsInfinity"/>.</summary>
    public DateTime ToTime { get; }
}
