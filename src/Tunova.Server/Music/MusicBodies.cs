namespace Tunova.Server.Music;

/// <summary>The answer to an upload.</summary>
public sealed record MusicJobCreatedBody(string JobId);

/// <summary>Where an upload's job stands.</summary>
public sealed record MusicJobBody(string State, float Progress, long? ProductId, string? Message);
