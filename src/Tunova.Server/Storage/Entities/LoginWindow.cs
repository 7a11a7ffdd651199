namespace Tunova.Server.Storage.Entities;

/// <summary>
/// Part of the sign-ins of one client address in one minute, kept in the database so every instance counts them
/// (see <see cref="Auth.LoginLimit"/>). Windows of past minutes are pruned.
/// </summary>
public sealed class LoginWindow
{
    public string Address { get; set; } = "";

    /// <summary>The minute counted, as Unix milliseconds divided by 60 000.</summary>
    public long Window { get; set; }

    /// <summary>Which of the minute's rows this is, from 0.</summary>
    public int Shard { get; set; }

    public int Count { get; set; }
}
