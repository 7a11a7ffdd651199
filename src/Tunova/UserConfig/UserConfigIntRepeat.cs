using Tunova.Engine.Preferences;

namespace Tunova.UserConfig;

/// <summary>
/// An integer setting that wraps on write: the stored value is the written one modulo <see cref="Repeat"/>,
/// with the sign of the written value (−3 with a repeat of 2 stores −1). Reads do not wrap.
/// </summary>
public class UserConfigIntRepeat : UserConfigInt
{
    /// <exception cref="ArgumentException"><paramref name="repeat"/> is 0.</exception>
    public UserConfigIntRepeat(IPreferences store, string key, int repeat, int defaultValue)
        : base(store, key, defaultValue)
    {
        if (repeat == 0)
        {
            throw new ArgumentException("0이면 안됨.");
        }

        Repeat = repeat;
    }

    public int Repeat { get; }

    // C#'s remainder already takes the sign of the dividend.
    protected override int Put(int value) => base.Put(value % Repeat);
}
