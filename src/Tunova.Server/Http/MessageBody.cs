namespace Tunova.Server.Http;

/// <summary>The body of every refusal: {"message": …}.</summary>
public sealed record MessageBody(string Message);
