namespace Tunova.Server.Storage.Entities;

/// <summary>The sign-ins of one client address in the current minute, kept in the database so every instance counts them.</summary>
public sealed class LoginWindow
{
    public string Address { get; set; } = "";

    /// <summary>The minute counted, as Unix milliseconds divided by 60 000.</summary>
    public long Window { get; set; }

    public int Count { get; set; }
}
