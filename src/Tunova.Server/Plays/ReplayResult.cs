namespace Tunova.Server.Plays;

/// <summary>What a replay of a play's input log supports, judged with the perks of note skin <paramref name="Skin"/>.</summary>
public sealed record ReplayResult(int Score, bool IsCompleted, bool IsFullCombo, int Perfect, int Great, int Good, int Bad, int Miss, int MaxCombo, string Skin);
