namespace Tunova.Web.Api;

/// <summary>Which way a page request goes from its cursor.</summary>
public enum WebApiInfinityOrigin
{
    /// <summary>The first page.</summary>
    NONE = 0,
    AFTER = 1,
    BEFORE = 2,
}
