/*
 * Translates between engine keys and Raylib keys through one table, indexed by engine key value
 * and built once. The input sampler reads it forwards to poll held keys and backwards to name
 * queued presses. Keypad Enter shares an engine key with Enter, so it is handled outside the
 * table.
 */
using Raylib_cs;
using Vessoria.Engine.Devices;

namespace Vessoria.Desktop.Input;

/// <summary>The keyboard key behind each engine key.</summary>
static class KeyMap
{
    static readonly KeyboardKey[] map = Build();

    /// <summary>Every engine key, skipping <see cref="Key.None"/>.</summary>
    public static readonly Key[] All = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    public static KeyboardKey ToRaylib(Key k) => map[(int)k];

    /// <summary>The engine key for a keyboard key, or <see cref="Key.None"/>.</summary>
    public static Key FromRaylib(KeyboardKey k)
    {
        // A slot holds one keyboard key, so ToRaylib gives only the main Enter; code polling held
        // keys must test KpEnter itself.
        if (k == KeyboardKey.KpEnter) return Key.Enter;
        for (var i = 1; i < map.Length; i++)
        {
            if (map[i] == k) return (Key)i;
        }
        return Key.None;
    }

    static KeyboardKey[] Build()
    {
        // Sized by the highest key value; a slot left unassigned stays KeyboardKey.Null.
        var m = new KeyboardKey[(int)Enum.GetValues<Key>().Max() + 1];
        // Needs both enums to run in step: Key.C is 2 past Key.A, so it gets KeyboardKey.A + 2.
        for (var k = Key.A; k <= Key.Z; k++) m[(int)k] = KeyboardKey.A + (k - Key.A);
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++) m[(int)k] = KeyboardKey.Zero + (k - Key.Alpha0);
        for (var k = Key.F1; k <= Key.F12; k++) m[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        m[(int)Key.Escape] = KeyboardKey.Escape;
        m[(int)Key.Space] = KeyboardKey.Space;
        m[(int)Key.Enter] = KeyboardKey.Enter;
        m[(int)Key.Backspace] = KeyboardKey.Backspace;
        m[(int)Key.Tab] = KeyboardKey.Tab;
        m[(int)Key.Left] = KeyboardKey.Left;
        m[(int)Key.Right] = KeyboardKey.Right;
        m[(int)Key.Up] = KeyboardKey.Up;
        m[(int)Key.Down] = KeyboardKey.Down;
        m[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        m[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        m[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        m[(int)Key.RightShift] = KeyboardKey.RightShift;
        m[(int)Key.PageUp] = KeyboardKey.PageUp;
        m[(int)Key.PageDown] = KeyboardKey.PageDown;
        m[(int)Key.Home] = KeyboardKey.Home;
        m[(int)Key.End] = KeyboardKey.End;
        return m;
    }
}
