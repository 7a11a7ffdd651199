namespace Tunova.Engine;

/// <summary>
/// Something outside the view tree that needs one call per frame (an audio device, for one).
/// Ticked right after the clock advances, before routines run.
/// </summary>
public interface IFrameTicker
{
    /// <param name="elapsedTime">Seconds since the previous frame.</param>
    void Update(float elapsedTime);
}
