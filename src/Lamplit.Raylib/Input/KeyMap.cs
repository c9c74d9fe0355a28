/*
 * Translates engine key codes to raylib's through one switch, and runs that switch over the whole
 * engine enum once, when the class is first used, to build a fixed list of pairs. DesktopInput
 * walks that list each frame and keeps its key states by list index, so the list's order and
 * length must not change during a run.
 */
using Lamplit.Engine;
using Raylib_cs;

namespace Lamplit.Raylib;

/// <summary>The raylib key for each engine <see cref="KeyCode"/>.</summary>
internal static class KeyMap
{
    /// <summary>Every engine key but <see cref="KeyCode.None"/> with its raylib key.</summary>
    public static readonly IReadOnlyList<(KeyCode Key, KeyboardKey Raylib)> All = Build();

    /// <summary>
    /// Digits, letters and function keys are mapped by offset: Alpha3 is Alpha0 + 3, giving Zero +
    /// 3, raylib's Three. This holds only while both enums number these runs consecutively.
    /// Anything unmatched gives Null.
    /// </summary>
    public static KeyboardKey ToRaylib(KeyCode k) => k switch
    {
        KeyCode.Backspace => KeyboardKey.Backspace,
        KeyCode.Tab => KeyboardKey.Tab,
        KeyCode.Return => KeyboardKey.Enter,
        KeyCode.Escape => KeyboardKey.Escape,
        KeyCode.Space => KeyboardKey.Space,
        KeyCode.Delete => KeyboardKey.Delete,
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => KeyboardKey.Zero + (k - KeyCode.Alpha0),
        >= KeyCode.A and <= KeyCode.Z => KeyboardKey.A + (k - KeyCode.A),
        KeyCode.UpArrow => KeyboardKey.Up,
        KeyCode.DownArrow => KeyboardKey.Down,
        KeyCode.LeftArrow => KeyboardKey.Left,
        KeyCode.RightArrow => KeyboardKey.Right,
        >= KeyCode.F1 and <= KeyCode.F12 => KeyboardKey.F1 + (k - KeyCode.F1),
        KeyCode.LeftShift => KeyboardKey.LeftShift,
        KeyCode.RightShift => KeyboardKey.RightShift,
        KeyCode.LeftControl => KeyboardKey.LeftControl,
        KeyCode.RightControl => KeyboardKey.RightControl,
        KeyCode.LeftAlt => KeyboardKey.LeftAlt,
        KeyCode.RightAlt => KeyboardKey.RightAlt,
        KeyCode.Minus => KeyboardKey.Minus,
        KeyCode.Equals => KeyboardKey.Equal,
        KeyCode.Comma => KeyboardKey.Comma,
        KeyCode.Period => KeyboardKey.Period,
        KeyCode.Slash => KeyboardKey.Slash,
        KeyCode.Home => KeyboardKey.Home,
        KeyCode.End => KeyboardKey.End,
        KeyCode.PageUp => KeyboardKey.PageUp,
        KeyCode.PageDown => KeyboardKey.PageDown,
        _ => KeyboardKey.Null,
    };

    private static List<(KeyCode, KeyboardKey)> Build()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        foreach (var k in Enum.GetValues<KeyCode>())
        {
            // None has no arm in the switch, so it would come back as Null and trip the throw
            // below.
            if (k == KeyCode.None) continue;
            var r = ToRaylib(k);
            // A KeyCode added without an arm above fails here; thrown from a static initializer,
            // it reaches the caller as a TypeInitializationException.
            if (r == KeyboardKey.Null) throw new InvalidOperationException($"key {k} has no raylib key");
            list.Add((k, r));
        }
        return list;
    }
}
