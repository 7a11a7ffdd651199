using Tunova.Server.Storage;
using Tunova.Server.Storage.Entities;

namespace Tunova.Server.Users;

/// <summary>The note skins the game draws; every player owns the default one.</summary>
public static class Skins
{
    public const string DEFAULT = "default";
    public const string NEON = "neon";
    public const string HIGH_CONTRAST = "highcontrast";
    public const string SKETCH = "sketch";

    /// <summary>The skins <paramref name="userId"/> has bought and still holds at <paramref name="now"/>: for good, or for a time not over yet.</summary>
    public static IQueryable<UserSkin> OwnedBy(TunovaDb db, long userId, long now) =>
        db.UserSkins.Where(s => s.UserId == userId && (s.ExpiresAt == null || s.ExpiresAt > now));
}

/// <summary>The profile icons the game draws; every player owns the default one.</summary>
public static class ProfileIcons
{
    public const string DEFAULT = "default";
    public const string BELLFROG = "bellfrog";
    public const string FOREST_SHAMAN = "forestshaman";
    public const string RABBIT_PUNCH = "rabbitpunch";
    public const string SPACEMAN = "spaceman";
}

/// <summary>The nickname skins the game draws; "" (shown as the default) is none.</summary>
public static class NicknameSkins
{
    public const string DEFAULT = "default";
    public const string RAINBOW = "rainbow";
}
