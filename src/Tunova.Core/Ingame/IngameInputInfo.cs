namespace Tunova.Ingame;

/// <summary>One press or release of the input log.</summary>
/// <param name="Lane">Lane 0..3.</param>
/// <param name="IsDown">True for a press, false for a release.</param>
/// <param name="Time">The play clock at that step, seconds.</param>
public readonly record struct IngameInputInfo(int Lane, bool IsDown, float Time);
