namespace Tunova.Server.Storage.Entities;

/// <summary>A profile icon or nickname skin a player owns (note skins have <see cref="UserSkin"/>).</summary>
public sealed class OwnedItem
{
    public const string KIND_ICON = "icon";
    public const string KIND_NICKNAME_SKIN = "nickname_skin";

    public long UserId { get; set; }

    /// <summary><see cref="KIND_ICON"/> or <see cref="KIND_NICKNAME_SKIN"/>.</summary>
    public string Kind { get; set; } = "";

    /// <summary>The icon's or skin's key, lower case.</summary>
    public string Alias { get; set; } = "";

    /// <summary>End of ownership, Unix milliseconds; null when owned for good.</summary>
    public long? ExpiresAt { get; set; }
}
