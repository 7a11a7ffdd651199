namespace Tunova.Server.Rankings;

/// <summary>
/// A player's place in one ranking: the higher value first, an earlier time wins a tie, then the lower user id.
/// A key that compares less stands higher.
/// </summary>
public readonly record struct RankKey(long Value, long At, long UserId) : IComparable<RankKey>
{
    public int CompareTo(RankKey other)
    {
        if (Value != other.Value) return other.Value.CompareTo(Value);
        if (At != other.At) return At.CompareTo(other.At);
        return UserId.CompareTo(other.UserId);
    }
}
