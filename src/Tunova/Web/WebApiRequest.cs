using System.Collections;
using System.Diagnostics;
using Microsoft.Extensions.Logging;

namespace Tunova.Web;

/// <summary>
/// One service call or download: a description, a run routine that sends it (re-sending on
/// failure), and one callback that gets the typed answer or null. Everything here runs on the
/// frame thread; only the transfer itself runs inside the HTTP client.
/// </summary>
public abstract class WebApiRequest<TArgs, TResp> : IWebApiRequest
    where TArgs : WebApiArgs
    where TResp : WebApiResponse, new()
{
    private bool aborted;

    protected WebApiRequest(IRoutineRunner runner, TArgs args, Action<TResp?>? onFinished, int timeout, int retry)
    {
        Runner = runner;
        Args = args;
        OnFinished = onFinished;
        Timeout = timeout;
        Retry = retry;
    }

    public TArgs Args { get; }

    /// <summary>Limit for one attempt, in seconds.</summary>
    public int Timeout { get; set; }

    /// <summary>Total number of attempts allowed; 0 or 1 sends once. Only a request safe to repeat (<see cref="WebApiResend"/>) is sent more than once.</summary>
    public int Retry { get; set; }

    public IRoutineRunner Runner { get; }

    public Action<TResp?>? OnFinished { get; set; }

    /// <summary>The transfer of the current attempt, or null.</summary>
    public WebApiTransfer? Request { get; private set; }

    public virtual bool IsProgressing { get; private set; }

    public virtual float DownloadProgress => !IsProgressing ? 1 : Request?.DownloadProgress ?? 0;

    public string? RefusalMessage { get; private set; }

    /// <summary>Builds one transfer from <see cref="Args"/>; called afresh for every attempt.</summary>
    public abstract WebApiTransfer CreateWebRequest();

    /// <summary>Hands the run routine to the runner; ignored while a run is in progress.</summary>
    public void Start()
    {
        if (IsProgressing)
        {
            return;
        }

        IsProgressing = true;
        RefusalMessage = null;
        Runner.Start(Run());
    }

    /// <summary>
    /// Stops the run for good: no callback comes and <see cref="IsProgressing"/> stays true, so
    /// the object is never started again; its owner drops it.
    /// </summary>
    public void Abort()
    {
        if (!IsProgressing || aborted)
        {
            return;
        }

        aborted = true;
        Release();
    }

    private IEnumerator Run()
    {
        Request = null;
        var attempt = 1;
        try
        {
            while (true)
            {
                Release();
                if (aborted)
                {
                    yield break;
                }

                Request = CreateWebRequest();
                Request.Timeout = Timeout;
                Request.Send();

                // At least one frame passes per attempt, so a callback never runs inside Start.
                do
                {
                    yield return null;
                    if (aborted)
                    {
                        yield break;
                    }
                }
                while (!Request.IsDone);

                // A refusal (4xx) is the service's answer, not a failure of the way there: sending it again changes nothing.
                // A request that is not safe to repeat may have been applied although its answer was lost.
                if (!Request.IsFailed || Request.IsRefused || attempt >= Retry || !WebApiResend.IsRepeatable(Request.Method, Request.Headers))
                {
                    break;
                }

                var wait = WebApiTransfer.TimeoutUnit * WebApiResend.Wait(attempt, Request.RetryAfter, Random.Shared);
                var until = Stopwatch.GetTimestamp() + (long)(wait.TotalSeconds * Stopwatch.Frequency);
                while (Stopwatch.GetTimestamp() < until)
                {
                    yield return null;
                    if (aborted)
                    {
                        yield break;
                    }
                }

                attempt++;
            }

            Finish(Request);
        }
        finally
        {
            Release();
        }

        IsProgressing = false;
    }

    private void Finish(WebApiTransfer request)
    {
        RefusalMessage = request.IsRefused ? WebJson.RefusalMessage(request.Text) : null;
        var response = new TResp();
        try
        {
            response.DataReceived(request);
        }
        catch (Exception) when (request.IsRefused)
        {
            // A refusal is not an unreadable answer: one line with the status and the service's reason.
            LogStatus(request);
            Invoke(null, request);
            return;
        }
        catch (Exception e)
        {
            WebLog.Logger.LogError("web api dataReceived throws exception : {Exception}", e);
            WebLog.Logger.LogError("data : {Body}", WebLog.Redact(request.Text));
            Invoke(null, request);
            return;
        }

        if (Invoke(response, request) && request.ResponseCode != 200)
        {
            LogStatus(request);
        }
    }

    /// <summary>The status line: news for an answer that succeeded (a 202 "accepted", say), a warning for any other.</summary>
    private static void LogStatus(WebApiTransfer request) =>
        WebLog.Logger.Log(
            request.ResponseCode is >= 200 and < 300 ? LogLevel.Information : LogLevel.Warning,
            "web api({Method} {Url}) returns ({Status}){Body}",
            request.Method,
            request.Url,
            request.ResponseCode,
            WebLog.Redact(request.Error ?? request.Text));

    /// <summary>Runs the callback; a throwing callback is logged and goes no further.</summary>
    private bool Invoke(TResp? response, WebApiTransfer request)
    {
        try
        {
            OnFinished?.Invoke(response);
            return true;
        }
        catch (Exception e)
        {
            WebLog.Logger.LogError("web api callback throws exception : {Exception}", e);
            WebLog.Logger.LogError("data : {Body}", WebLog.Redact(request.Text));
            return false;
        }
    }

    private void Release()
    {
        Request?.Dispose();
        Request = null;
    }
}
