using System.Globalization;
using System.Numerics;

namespace Lamplit.Engine;

/// <summary>
/// Scripted input for the headless host. One event a line: "frame action arguments". Actions:
/// <c>press KEY</c>, <c>release KEY</c>, <c>tap KEY</c> (press at the frame, release one frame later),
/// <c>hold KEY FRAMES</c> (press, release after FRAMES frames), <c>move X Y</c> (pointer, pixels from the top-left),
/// <c>mousedown [BUTTON]</c>, <c>mouseup [BUTTON]</c>, <c>click [X Y]</c> (optionally move, then press the left
/// button; release one frame later), <c>scroll DELTA</c>. KEY is a key name (Tab, Escape, Space, A, Alpha1,
/// UpArrow...), BUTTON is left, right or middle. Blank lines and lines starting with # are ignored.
/// </summary>
public sealed class InputScript
{
    private readonly SortedDictionary<long, List<Action<InputState>>> events = new();

    /// <summary>Reads a script file; throws <see cref="InputScriptException"/> naming the file and line of a fault.</summary>
    public static InputScript Load(string path)
    {
        var s = new InputScript();
        int n = 0;
        foreach (var raw in File.ReadLines(path))
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            try { s.AddLine(line); }
            catch (InputScriptException e) { throw new InputScriptException($"{path}:{n}: {e.Message}"); }
        }
        return s;
    }

    /// <summary>Parses one script line and adds its events.</summary>
    public void AddLine(string line)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2) throw new InputScriptException($"expected 'frame action arguments', got '{line}'");
        if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long frame) || frame < 1)
            throw new InputScriptException($"'{parts[0]}' is not a frame number (1 or more)");
        string action = parts[1].ToLowerInvariant();
        var args = parts[2..];
        switch (action)
        {
            case "press": Need(args, 1, action); Press(frame, Key(args[0])); break;
            case "release": Need(args, 1, action); Release(frame, Key(args[0])); break;
            case "tap": Need(args, 1, action); Tap(frame, Key(args[0])); break;
            case "hold":
                Need(args, 2, action);
                var k = Key(args[0]);
                long frames = Int(args[1], "frame count");
                Press(frame, k); Release(frame + Math.Max(1, frames), k);
                break;
            case "move": Need(args, 2, action); Move(frame, new Vector2(Num(args[0]), Num(args[1]))); break;
            case "mousedown": MaxArgs(args, 1, action); MouseDown(frame, args.Length > 0 ? Button(args[0]) : MouseButton.Left); break;
            case "mouseup": MaxArgs(args, 1, action); MouseUp(frame, args.Length > 0 ? Button(args[0]) : MouseButton.Left); break;
            case "click":
                if (args.Length != 0 && args.Length != 2) throw new InputScriptException("click takes no arguments or X Y");
                if (args.Length == 2) Click(frame, new Vector2(Num(args[0]), Num(args[1]))); else Click(frame);
                break;
            case "scroll": Need(args, 1, action); Add(frame, s => s.Scroll(Num(args[0]))); break;
            default: throw new InputScriptException($"unknown action '{parts[1]}' (expected press, release, tap, hold, move, mousedown, mouseup, click or scroll)");
        }
    }

    public void Press(long frame, KeyCode k) => Add(frame, s => s.Press(k));
    public void Release(long frame, KeyCode k) => Add(frame, s => s.Release(k));
    public void Tap(long frame, KeyCode k) { Press(frame, k); Release(frame + 1, k); }
    public void Move(long frame, Vector2 p) => Add(frame, s => s.MovePointer(p));
    public void MouseDown(long frame, MouseButton b = MouseButton.Left) => Add(frame, s => s.Press(b));
    public void MouseUp(long frame, MouseButton b = MouseButton.Left) => Add(frame, s => s.Release(b));

    /// <summary>Presses the left button at <paramref name="frame"/> (after moving the pointer, if given) and releases it one frame later.</summary>
    public void Click(long frame, Vector2? at = null)
    {
        if (at is { } p) Move(frame, p);
        MouseDown(frame); MouseUp(frame + 1);
    }

    /// <summary>Adds any event for a frame.</summary>
    public void Add(long frame, Action<InputState> e)
    {
        if (!events.TryGetValue(frame, out var list)) events[frame] = list = new List<Action<InputState>>();
        list.Add(e);
    }

    /// <summary>The last frame that has an event, or 0.</summary>
    public long LastFrame => events.Count == 0 ? 0 : events.Keys.Max();

    /// <summary>Feeds the scripted events of <paramref name="frame"/> into <paramref name="state"/>; hosts call it once a frame, after their own input.</summary>
    public void Apply(long frame, InputState state)
    {
        if (events.TryGetValue(frame, out var list)) foreach (var e in list) e(state);
    }

    private static void Need(string[] a, int n, string action)
    {
        if (a.Length != n) throw new InputScriptException($"{action} takes {n} argument{(n == 1 ? "" : "s")}, got {a.Length}");
    }

    private static void MaxArgs(string[] a, int n, string action)
    {
        if (a.Length > n) throw new InputScriptException($"{action} takes at most {n} argument, got {a.Length}");
    }

    private static KeyCode Key(string s)
    {
        if (Enum.TryParse<KeyCode>(s, ignoreCase: true, out var k) && !int.TryParse(s, out _) && k != KeyCode.None) return k;
        if (s.Length == 1 && char.IsDigit(s[0])) return KeyCode.Alpha0 + (s[0] - '0');
        throw new InputScriptException($"unknown key '{s}' (use names such as Tab, Escape, Space, A, Alpha1, UpArrow)");
    }

    private static MouseButton Button(string s) => s.ToLowerInvariant() switch
    {
        "left" or "0" => MouseButton.Left,
        "right" or "1" => MouseButton.Right,
        "middle" or "2" => MouseButton.Middle,
        _ => throw new InputScriptException($"unknown mouse button '{s}' (use left, right or middle)"),
    };

    private static float Num(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f : throw new InputScriptException($"'{s}' is not a number");

    private static long Int(string s, string what) =>
        long.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : throw new InputScriptException($"'{s}' is not a {what}");
}
