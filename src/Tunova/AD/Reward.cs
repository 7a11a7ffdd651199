namespace Tunova.AD;

/// <summary>What a rewarded advert grants once watched: a kind and an amount.</summary>
public sealed class Reward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;

    public double Amount { get; } = amount;
}
