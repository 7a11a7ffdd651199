namespace Tunova.Engine.Routines;

/// <summary>Yielded by a routine: resume on the first frame at which this much frame time has passed.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
