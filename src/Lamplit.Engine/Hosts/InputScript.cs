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
    /// <summary>The last frame a script may name (about a year of play at 60 frames a second).</summary>
    public const long MaxFrame = int.MaxValue;

    /// <summary>The largest script file read (a script is typed or generated, never this large).</summary>
    public const long MaxFileBytes = 64L << 20;

    private static readonly Dictionary<string, KeyCode> keyNames = BuildKeyNames();

    private readonly SortedDictionary<long, List<Action<InputState>>> events = new();

    /// <summary>
    /// Reads a script file, every line checked whole before anything runs; throws <see cref="InputScriptException"/>
    /// naming the file and line of a fault, or <see cref="IOException"/> when the file cannot be read (not a
    /// plain file, too large).
    /// </summary>
    public static InputScript Load(string path)
    {
        var bytes = SafeFiles.ReadRegular(path, MaxFileBytes);
        string text;
        try { text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
        catch (System.Text.DecoderFallbackException)
        {
            int line = 1 + bytes.AsSpan(0, Math.Max(0, FirstInvalidByte(bytes))).Count((byte)'\n');
            throw new InputScriptException($"{path}:{line}: the line is not valid UTF-8 text");
        }
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        var s = new InputScript();
        int n = 0;
        using var reader = new StringReader(text);
        while (reader.ReadLine() is { } raw)
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            try { s.AddLine(line); }
            catch (InputScriptException e) { throw new InputScriptException($"{path}:{n}: {e.Message}"); }
        }
        return s;
    }

    private static int FirstInvalidByte(byte[] bytes)
    {
        int at = 0;
        while (at < bytes.Length)
        {
            if (System.Text.Rune.DecodeFromUtf8(bytes.AsSpan(at), out _, out int used) != System.Buffers.OperationStatus.Done) return at;
            at += used;
        }
        return at;
    }

    /// <summary>Parses one script line and adds its events.</summary>
    public void AddLine(string line)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2) throw new InputScriptException($"expected 'frame action arguments', got '{line}'");
        if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long frame) || frame < 1 || frame > MaxFrame)
            throw new InputScriptException($"'{parts[0]}' is not a frame number (1 to {MaxFrame})");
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
                if (frames > MaxFrame) throw new InputScriptException($"'{args[1]}' is more frames than a script may hold ({MaxFrame})");
                Press(frame, k); Release(frame + Math.Max(1, frames), k);
                break;
            case "move": Need(args, 2, action); Move(frame, new Vector2(Num(args[0]), Num(args[1]))); break;
            case "mousedown": MaxArgs(args, 1, action); MouseDown(frame, args.Length > 0 ? Button(args[0]) : MouseButton.Left); break;
            case "mouseup": MaxArgs(args, 1, action); MouseUp(frame, args.Length > 0 ? Button(args[0]) : MouseButton.Left); break;
            case "click":
                if (args.Length != 0 && args.Length != 2) throw new InputScriptException("click takes no arguments or X Y");
                if (args.Length == 2) Click(frame, new Vector2(Num(args[0]), Num(args[1]))); else Click(frame);
                break;
            case "scroll":
                Need(args, 1, action);
                float delta = Num(args[0]); // checked now, not when its frame comes
                Add(frame, s => s.Scroll(delta));
                break;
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

    // Only whole key names: no numbers, no "A,B" combinations, no digits of other scripts.
    private static KeyCode Key(string s)
    {
        if (keyNames.TryGetValue(s, out var k)) return k;
        if (s.Length == 1 && s[0] is >= '0' and <= '9') return KeyCode.Alpha0 + (s[0] - '0');
        throw new InputScriptException($"unknown key '{s}' (use names such as Tab, Escape, Space, A, Alpha1, UpArrow)");
    }

    private static Dictionary<string, KeyCode> BuildKeyNames()
    {
        var names = new Dictionary<string, KeyCode>(StringComparer.OrdinalIgnoreCase);
        foreach (var k in Enum.GetValues<KeyCode>())
            if (k != KeyCode.None) names.TryAdd(k.ToString(), k);
        return names;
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
