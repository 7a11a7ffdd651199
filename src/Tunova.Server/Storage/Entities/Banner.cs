namespace Tunova.Server.Storage.Entities;

/// <summary>A notice banner. Pictures are paths relative to the files folder.</summary>
public sealed class Banner
{
    public long Id { get; set; }

    public string Title { get; set; } = "";

    public string Content { get; set; } = "";

    public string Image { get; set; } = "";

    public string MiniImage { get; set; } = "";

    /// <summary>"artist", "product", "notice", "challenge", "onto_event" or "shop_sale".</summary>
    public string ActionType { get; set; } = "";

    /// <summary>Artist or product id, page address, or shop tab, as text; null where the type has none.</summary>
    public string? ActionValue { get; set; }

    public bool IsPrev { get; set; }

    public int SortOrder { get; set; }
}
