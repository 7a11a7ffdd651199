namespace Tunova.Server.Storage.Entities;

/// <summary>A coupon redeemed by a player; a code counts once per account.</summary>
public sealed class CouponUse
{
    public long UserId { get; set; }

    /// <summary>The code as the catalogue writes it (upper case, no dashes).</summary>
    public string Code { get; set; } = "";

    public long UsedAt { get; set; }
}
