/*
 * Builds one lookup from raylib's key codes to the engine's keys and holds it both as a dictionary
 * and as an array of the same pairs. The tables are filled once, when the class is initialised.
 */
using Raylib_cs;
using Tunova.Engine.Input;

namespace Tunova.Engine.Raylib;

/// <summary>Raylib's key codes for the engine's keys.</summary>
internal static class RaylibKeys
{
    /// <summary>
    /// Must stay above Pairs: static field initialisers run in textual order and Pairs copies this
    /// map, so the reverse order would spread a null and fail the type's initialisation.
    /// </summary>
    public static readonly IReadOnlyDictionary<KeyboardKey, Key> Map = Build();

    /// <summary>The same pairs as an array, walked every frame without allocating.</summary>
    public static readonly KeyValuePair<KeyboardKey, Key>[] Pairs = [.. Map];

    /// <summary>Keys whose auto-repeat counts as further presses (text editing).</summary>
    public static readonly KeyboardKey[] Repeating =
        [KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.PageUp, KeyboardKey.PageDown];

    private static Dictionary<KeyboardKey, Key> Build()
    {
        var map = new Dictionary<KeyboardKey, Key>();
        // Relies on the letters being consecutive in both enums: i = 0 pairs the A keys, i = 25
        // the Z keys.
        for (var i = 0; i < 26; i++)
        {
            map[KeyboardKey.A + i] = Key.A + i;
        }
        for (var i = 0; i < 10; i++)
        {
            map[KeyboardKey.Zero + i] = Key.Digit0 + i;
        }
        map[KeyboardKey.Space] = Key.Space;
        map[KeyboardKey.Escape] = Key.Escape;
        map[KeyboardKey.Enter] = Key.Enter;
        // A second raylib key for Key.Enter: the pairs hold that engine key twice, so the map
        // cannot be inverted one to one.
        map[KeyboardKey.KpEnter] = Key.Enter;
        map[KeyboardKey.Tab] = Key.Tab;
        map[KeyboardKey.Backspace] = Key.Backspace;
        map[KeyboardKey.Delete] = Key.Delete;
        map[KeyboardKey.Left] = Key.Left;
        map[KeyboardKey.Right] = Key.Right;
        map[KeyboardKey.Up] = Key.Up;
        map[KeyboardKey.Down] = Key.Down;
        map[KeyboardKey.Home] = Key.Home;
        map[KeyboardKey.End] = Key.End;
        map[KeyboardKey.PageUp] = Key.PageUp;
        map[KeyboardKey.PageDown] = Key.PageDown;
        map[KeyboardKey.LeftShift] = Key.LeftShift;
        map[KeyboardKey.RightShift] = Key.RightShift;
        map[KeyboardKey.LeftControl] = Key.LeftControl;
        map[KeyboardKey.RightControl] = Key.RightControl;
        map[KeyboardKey.LeftSuper] = Key.LeftSuper;
        map[KeyboardKey.RightSuper] = Key.RightSuper;
        return map;
    }
}
