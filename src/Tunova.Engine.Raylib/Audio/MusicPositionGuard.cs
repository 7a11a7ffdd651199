namespace Tunova.Engine.Raylib.Audio;

/// <summary>
/// Reconciles a stream's clock-kept position with raylib's measured one. The measurement moves in
/// device periods and, just after a start or seek, still counts the buffers queued before it (near
/// 0 it even reports the clip's end), so it is ignored for a moment and then followed smoothly.
/// </summary>
internal sealed class MusicPositionGuard
{
    internal const float SETTLE_SECONDS = 0.2f;
    private const float FOLLOW_RATE = 0.2f;

    private float sinceRestart;

    /// <summary>True while a reading is not yet to be trusted after a start or seek.</summary>
    public bool IsSettling => sinceRestart < SETTLE_SECONDS;

    /// <summary>Starts the settling time again; call after every start and seek.</summary>
    public void Restart() => sinceRestart = 0f;

    /// <param name="estimate">The position kept by the frame clock.</param>
    /// <param name="measured">raylib's position of the stream.</param>
    /// <returns>The position to report.</returns>
    public float Correct(float estimate, float measured, float length, bool loop, float elapsedTime)
    {
        sinceRestart += elapsedTime;
        if (sinceRestart < SETTLE_SECONDS || length <= 0f)
        {
            return estimate;
        }
        float difference = measured - estimate;
        if (loop)
        {
            // Positions on a loop are on a circle: the short way round is the real difference.
            if (difference > length / 2f)
            {
                difference -= length;
            }
            else if (difference < -length / 2f)
            {
                difference += length;
            }
        }
        else if (MathF.Abs(difference) > length / 2f)
        {
            // raylib's count wraps at the end of a clip that does not loop; that is no position.
            return estimate;
        }
        float position = estimate + difference * FOLLOW_RATE;
        if (loop)
        {
            position %= length;
            if (position < 0f)
            {
                position += length;
            }
            if (position >= length)
            {
                // A hair below 0 wraps to the length itself in single precision.
                position = 0f;
            }
        }
        return Math.Clamp(position, 0f, length);
    }
}
