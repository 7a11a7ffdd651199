namespace Tunova.Ingame;

/// <summary>A press or release reached the judgement engine, whether or not a note was under the lane's cursor.</summary>
public sealed class IngameLogicInputEventArgs : EventArgs
{
    public enum InputPhase : byte
    {
        BEGIN = 0,
        END = 1,
    }

    public IngameLogicInputEventArgs(int lane, InputPhase phase)
    {
        Lane = lane;
        Phase = phase;
    }

    public int Lane { get; }

    public InputPhase Phase { get; }
}
