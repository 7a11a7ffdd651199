using System.Diagnostics.CodeAnalysis;

namespace Tunova.Audio;

/// <summary>
/// What an audio load or decode gave: a value, or an error text for the operator's log. Callers
/// show the player their own words for the failure; nothing here throws for bad bytes.
/// </summary>
public sealed class AudioResult<T>
    where T : class
{
    private AudioResult(T? value, string? error, bool isHeaderRefused)
    {
        Value = value;
        Error = error;
        IsHeaderRefused = isHeaderRefused;
    }

    public T? Value { get; }

    public string? Error { get; }

    /// <summary>The headers lie outside <see cref="AudioLimits"/> or name an unsupported encoding; <see cref="Error"/> says which, in a player's words.</summary>
    public bool IsHeaderRefused { get; }

    [MemberNotNullWhen(true, nameof(Value))]
    [MemberNotNullWhen(false, nameof(Error))]
    public bool Succeeded => Value is not null;

    public static AudioResult<T> Success(T value) => new(value ?? throw new ArgumentNullException(nameof(value)), null, false);

    public static AudioResult<T> Failure(string error, bool isHeaderRefused = false) => new(null, error, isHeaderRefused);
}
