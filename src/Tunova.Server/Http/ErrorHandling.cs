using Microsoft.AspNetCore.Diagnostics;

namespace Tunova.Server.Http;

/// <summary>
/// Turns failures into JSON refusals. Oversized or unreadable bodies are the client's fault and are not logged; a
/// full disk answers 507 and is logged once (<see cref="StorageAlarm"/>); the rest answers 500 and is logged once
/// per kind and minute with a count of its repeats (<see cref="FaultLog"/>).
/// </summary>
public static class ErrorHandling
{
    public static void UseJsonErrors(this WebApplication app)
    {
        var loggers = app.Services.GetRequiredService<ILoggerFactory>();
        var alarm = new StorageAlarm(loggers.CreateLogger<StorageAlarm>());
        var faults = new FaultLog(loggers.CreateLogger<FaultLog>(), app.Services.GetRequiredService<TimeProvider>());
        app.Lifetime.ApplicationStopping.Register(faults.Flush);

        app.Use(async (context, next) =>
        {
            await next(context);
            if (!HttpMethods.IsGet(context.Request.Method) && !HttpMethods.IsHead(context.Request.Method) && context.Response.StatusCode < 400) alarm.Wrote();
        });
        app.UseExceptionHandler(new ExceptionHandlerOptions
        {
            // The framework would log every failure with its stack, refusals of bad input included; the handler logs.
            SuppressDiagnosticsCallback = _ => true,
            ExceptionHandler = async context =>
            {
                var error = context.Features.Get<IExceptionHandlerFeature>()?.Error;
                // The client went away: there is nobody to answer, and nothing failed.
                if (error is OperationCanceledException && context.RequestAborted.IsCancellationRequested) return;
                var (status, message) = error switch
                {
                    BadHttpRequestException bad when bad.StatusCode == StatusCodes.Status413PayloadTooLarge =>
                        (StatusCodes.Status413PayloadTooLarge, "The request body is too large."),
                    BadHttpRequestException bad => (bad.StatusCode, "The request could not be read."),
                    InvalidDataException => (StatusCodes.Status400BadRequest, "The form could not be read."),
                    _ when StorageAlarm.IsStorageFull(error) => (StatusCodes.Status507InsufficientStorage, StorageAlarm.MESSAGE),
                    _ => (StatusCodes.Status500InternalServerError, "The service failed; please try again."),
                };
                if (status == StatusCodes.Status507InsufficientStorage) alarm.Refused(error!);
                else if (status >= 500 && error != null) faults.Failed(error, context.Request.Method, LoggedPaths.Of(context.Request.Path.Value));
                context.Response.StatusCode = status;
                await context.Response.WriteAsJsonAsync(new MessageBody(message));
            },
        });
        app.UseStatusCodePages(async status =>
        {
            var response = status.HttpContext.Response;
            if (response.HasStarted || response.ContentLength > 0 || response.ContentType != null) return;
            var message = response.StatusCode switch
            {
                StatusCodes.Status404NotFound => "Not found.",
                StatusCodes.Status405MethodNotAllowed => "This method is not allowed here.",
                StatusCodes.Status401Unauthorized => "Sign in again: the access token is missing or unknown.",
                _ => "The request was refused.",
            };
            await response.WriteAsJsonAsync(new MessageBody(message));
        });
    }
}
