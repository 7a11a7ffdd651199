namespace Tunova.Server;

/// <summary>The service cannot start with its settings or its database as they are; the message says what to change.</summary>
public sealed class StartRefusedException(string message) : Exception(message);
