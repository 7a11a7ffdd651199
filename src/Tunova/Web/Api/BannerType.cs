namespace Tunova.Web.Api;

/// <summary>What a home banner leads to. <see cref="NEW_ARTIST"/> and <see cref="NEW_TRACKS"/> are the client's own banners.</summary>
public enum BannerType
{
    UNKNOWN = 0,
    ARTIST = 1,
    PRODUCT = 2,
    NOTICE = 3,
    CHALLENGE = 4,
    NEW_ARTIST = 5,
    NEW_TRACKS = 6,
    ONTO_EVENT = 7,
    SHOP_SALE = 8,
}
