/*
 * Builds the typed refusals that endpoints return, each wrapping its text in a MessageBody; Status
 * serves codes without a method of their own, such as the 403 for wallet requests.
 */
using Microsoft.AspNetCore.Http.HttpResults;

namespace Tunova.Server.Http;

/// <summary>The refusals of the service, each with a JSON "message".</summary>
public static class ApiResults
{
    public static BadRequest<MessageBody> Bad(string message) => TypedResults.BadRequest(new MessageBody(message));

    public static NotFound<MessageBody> NotFound(string message) => TypedResults.NotFound(new MessageBody(message));

    public static JsonHttpResult<MessageBody> Status(int statusCode, string message) =>
        TypedResults.Json(new MessageBody(message), statusCode: statusCode);
}
