/*
 * Builds two lookup tables once, when the type is initialized. InputBridge walks the array of
 * pairs every frame to copy key states into the engine, and uses the symbol dictionary to turn a
 * tap reported by RawInputWatcher into the same kind of pair. The dictionary takes its window
 * library keys from the array, so a key has to be in the array before a symbol can lead to it.
 */
using Darkroom.Engine.Input;
using Raylib_cs;

namespace Darkroom.Desktop.Host;

/// <summary>The window library's key for each engine key, and the X key symbol of each.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Must stay above ByX11Symbol: static field initializers run in the order they are written,
    /// and BuildX11 reads this array, so in the other order it would get null and the type would
    /// fail to initialize.
    /// </summary>
    public static readonly (Key Key, KeyboardKey Native)[] All = Build();

    /// <summary>Engine keys by X key symbol (the unshifted one: "a", not "A").</summary>
    public static readonly IReadOnlyDictionary<uint, (Key Key, KeyboardKey Native)> ByX11Symbol = BuildX11();

    private static Dictionary<uint, (Key, KeyboardKey)> BuildX11()
    {
        var native = All.ToDictionary(p => p.Key, p => p.Native);
        var symbols = new Dictionary<uint, Key>
        {
            [0xff08] = Key.Backspace, [0xffff] = Key.Delete, [0xff0d] = Key.Enter, [0xff1b] = Key.Escape, [0xff09] = Key.Tab,
            [0x20] = Key.Space, [0xff51] = Key.Left, [0xff53] = Key.Right, [0xff52] = Key.Up, [0xff54] = Key.Down,
            [0xff50] = Key.Home, [0xff57] = Key.End, [0xff55] = Key.PageUp, [0xff56] = Key.PageDown,
            [0xffe1] = Key.LeftShift, [0xffe2] = Key.RightShift, [0xffe3] = Key.LeftControl, [0xffe4] = Key.RightControl,
            [0xffe9] = Key.LeftAlt, [0xffea] = Key.RightAlt,
        };
        // Relies on the engine's letter keys having consecutive values, like the characters: i = 2
        // maps 0x63 ('c') to Key.A + 2. The digit and function key loops rely on the same.
        for (var i = 0; i < 26; i++) symbols[(uint)('a' + i)] = Key.A + i;
        for (var i = 0; i < 10; i++) symbols[(uint)('0' + i)] = Key.D0 + i;
        for (var i = 0; i < 12; i++) symbols[0xffbeu + (uint)i] = Key.F1 + i;
        // The lookup in native throws for a key that Build does not list, so a key added only to
        // the symbols above stops the whole type from initializing.
        return symbols.ToDictionary(p => p.Key, p => (p.Value, native[p.Value]));
    }

    private static (Key, KeyboardKey)[] Build()
    {
        var map = new List<(Key, KeyboardKey)>
        {
            (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Enter, KeyboardKey.Enter),
            (Key.Escape, KeyboardKey.Escape), (Key.Tab, KeyboardKey.Tab), (Key.Space, KeyboardKey.Space),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        };
        for (var i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) map.Add((Key.D0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return map.ToArray();
    }
}
