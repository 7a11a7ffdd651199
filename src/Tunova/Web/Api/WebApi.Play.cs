/*
 * Builds the play requests on the shared Runner and hands them to Started, which starts each one
 * before returning it, so the caller holds a request already under way. Runner must be set first,
 * or its getter throws before anything is built.
 */
namespace Tunova.Web.Api;

public static partial class WebApi
{
    /// <summary>
    /// The answer reaches the caller through the callback, whose argument may be null.
    /// </summary>
    public static WebApiPlayStart PlayStart(Action<WebApiPlayStart.Response?>? callback, long productID, int difficulty) =>
        Started(new WebApiPlayStart(Runner, callback, productID, difficulty));

    /// <inheritdoc cref="WebApiPlayEnd(IRoutineRunner, Action{WebApiPlayEnd.Response?}?, long, long, int, double, int, bool, int[], float, float, float, byte[], bool)"/>
    public static WebApiPlayEnd PlayEnd(
        Action<WebApiPlayEnd.Response?>? callback,
        long playStartID,
        long productID,
        int difficulty,
        double score,
        int endType,
        bool isFullcombo,
        int[] hitCounts,
        float playTime,
        float syncTime,
        float noteSpeedByPPS,
        byte[] tappedTiming,
        bool retry) =>
        Started(new WebApiPlayEnd(Runner, callback, playStartID, productID, difficulty, score, endType, isFullcombo, hitCounts, playTime, syncTime, noteSpeedByPPS, tappedTiming, retry));

    public static WebApiPlayLog PlayLog(Action<WebApiPlayLog.Response?>? callback, long playID) =>
        Started(new WebApiPlayLog(Runner, callback, playID));
}
