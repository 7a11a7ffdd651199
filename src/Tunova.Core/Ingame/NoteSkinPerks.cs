namespace Tunova.Ingame;

/// <summary>
/// What a note skin changes in the judgement: the play screen, the service's replay and the watch mode all set it
/// here, so a play is judged alike wherever it runs. A skin without perks (or unknown) judges plainly.
/// </summary>
public static class NoteSkinPerks
{
    /// <summary>The skin that judges plainly, owned by every player.</summary>
    public const string NONE = "default";

    /// <summary>Sets <paramref name="skin"/>'s perks on <paramref name="logic"/>, replacing any set before.</summary>
    public static void Apply(IngameLogic2 logic, string skin)
    {
        var (shield, lifeLoss) = Of(skin);
        logic.ItemShield = shield;
        logic.ItemDecreaseDecrease = lifeLoss;
    }

    /// <summary>Whether <paramref name="skin"/> changes the judgement at all.</summary>
    public static bool HasPerk(string skin) => Of(skin) != Of(NONE);

    /// <summary>Whether two skins judge every play alike.</summary>
    public static bool JudgeAlike(string a, string b) => Of(a) == Of(b);

    // The misses and bads graded good instead, and the factor on every life loss.
    private static (int Shield, float LifeLoss) Of(string skin) => skin switch
    {
        "highcontrast" or "sketch" => (0, 0.8f),
        "neon" => (3, 1f),
        _ => (0, 1f),
    };
}
