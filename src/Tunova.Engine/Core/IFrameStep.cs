namespace Tunova.Engine;

/// <summary>The content of the frame loop (the game's shell): stepped once per frame after routines, before tweens.</summary>
public interface IFrameStep
{
    /// <param name="elapsedTime">Seconds since the previous frame.</param>
    void Step(float elapsedTime);
}
