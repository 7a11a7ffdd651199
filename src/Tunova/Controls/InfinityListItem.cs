using System.Text.Json.Nodes;

namespace Tunova.UI.Controls;

/// <summary>
/// The base of an <see cref="InfinityList"/>'s item views: it remembers the cursors of the page it came from and reads
/// one raw element of that page as the record it shows. Its size is its <c>SizeDelta</c>. Frame thread.
/// </summary>
public abstract class InfinityListItem : SoundButton
{
    protected InfinityListItem(string name)
        : base(name) => Color = Engine.Color.Clear;

    /// <summary>The "before" cursor of the item's page; null for none.</summary>
    public string? MarkBefore { get; set; }

    /// <summary>The "after" cursor of the item's page; null for none.</summary>
    public string? MarkAfter { get; set; }

    /// <summary>The alternating-background flag the list gives.</summary>
    public bool What { get; set; }

    /// <summary>Whether the list is an artist's page, so a track opened from it returns there after a play.</summary>
    public bool FromArtist { get; set; }

    /// <summary>Whether the music browser's level filter marks and opens this item's charts.</summary>
    public bool FollowsLevelFilter { get; set; }

    /// <summary>Fills the view from the element; a missing required key throws and the list leaves the item out.</summary>
    public abstract void Setup(JsonNode jToken);
}
