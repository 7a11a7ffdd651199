namespace Tunova.Web.Api;

/// <summary>Which of the user's own track lists to fetch.</summary>
public enum ProductMyType
{
    PURCHASED = 0,
    FAVORITE = 1,
    RECENT = 2,
    MOST = 3,
    EXPERIENCE = 4,
}
