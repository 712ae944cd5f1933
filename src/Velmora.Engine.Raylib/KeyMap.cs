/*
 * Ties the engine's keys to raylib's key codes through one table, built once when the type is
 * initialised. ToNative searches that same table, so a key added in Build is covered by both the
 * list and the lookup.
 */
using Raylib_cs;
using Velmora.Engine.Input;

namespace Velmora.Engine.Raylib;

/// <summary>The engine's keys and the window's key codes.</summary>
internal static class KeyMap
{
    /// <summary>Every engine key with its window key.</summary>
    public static readonly (Key Key, KeyboardKey Native)[] Pairs = Build();

    static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        };
        // Adding i to the first member relies on both enums numbering these keys consecutively: i
        // = 2 pairs Key.A + 2 with KeyboardKey.A + 2. The digit and function key loops need the
        // same.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.D0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }

    /// <summary>The window key for an engine key; Null for none.</summary>
    public static KeyboardKey ToNative(Key key)
    {
        // A linear scan where the first match wins.
        foreach (var (k, n) in Pairs) if (k == key) return n;
        return KeyboardKey.Null;
    }
}
