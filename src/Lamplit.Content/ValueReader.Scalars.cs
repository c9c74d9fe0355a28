/*
 * Converts a parsed YAML node into a string, primitive, enum, vector or colour, and reports text
 * that does not fit as a ValueFault holding the node. Read picks the method by the field's type;
 * vectors and colour lists then take each component through ReadFloat. Floats and ints are tried
 * first on a short path that can use the parse results cached on the YScalar by Prepare, and what
 * that path refuses goes to ReadPrimitiveSlow, which parses the text again and words the fault. No
 * method here uses the reader's instance state, and numbers are parsed with the invariant culture.
 */
using System.Globalization;
using System.Numerics;

namespace Lamplit.Engine;

// Scalars: strings, numbers in range, enums by name, vectors and colours.
internal sealed partial class ValueReader
{
    /// <summary>
    /// IsNull holds only for plain scalars, so a quoted "null" or "" passes through here as
    /// ordinary text.
    /// </summary>
    private static YScalar Scalar(YNode node, string what, string expect)
    {
        if (node is not YScalar s) throw new ValueFault(node, $"{node.Kind} is not {what}; expected {expect}");
        if (s.IsNull) throw new ValueFault(node, $"null is not {what}; expected {expect}");
        return s;
    }

    private static string? ReadString(YNode node, bool nullable)
    {
        if (node is not YScalar s) throw new ValueFault(node, $"{node.Kind} is not a string; expected text (quote it if it starts with '[' or '{{')");
        // Must come before the IsNull test below, which is also true for these spellings and would
        // turn them into "" for a non-nullable string.
        if (s.IsPlain && (s.Value == "~" || s.Value.Equals("null", StringComparison.OrdinalIgnoreCase)))
        {
            if (nullable) return null;
            throw new ValueFault(node, $"null is not allowed here; expected a string (write \"\" for an empty one, or quote \"{s.Value}\")");
        }
        // Only an empty plain value, as in "name:" with nothing after it, is still null at this
        // point.
        if (s.IsNull) return nullable ? null : "";
        return s.Value;
    }

    private static object ReadPrimitive(YNode node, Type t)
    {
        if (t == typeof(float)) return ReadFloat(node);
        if (t == typeof(int)) return ReadInt(node);
        return ReadPrimitiveSlow(node, t);
    }

    /// <summary>
    /// Takes float and int too, since ReadFloat and ReadInt fall back to it. It must return a box
    /// of exactly type t or throw, because those two unbox the result with a cast.
    /// </summary>
    private static object ReadPrimitiveSlow(YNode node, Type t)
    {
        if (t == typeof(bool))
        {
            var s = Scalar(node, "a bool", "true or false");
            if (s.Value.Equals("true", StringComparison.OrdinalIgnoreCase)) return true;
            if (s.Value.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
            throw new ValueFault(node, $"'{s.Value}' is not a bool; expected true or false");
        }
        if (t == typeof(char))
        {
            var s = Scalar(node, "a character", "one character");
            if (s.Value.Length == 1) return s.Value[0];
            throw new ValueFault(node, $"'{s.Value}' is not one character; expected a single character");
        }
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal))
        {
            string name = TypeNames.Of(t);
            var s = Scalar(node, $"a {name}", "a number such as 0.5");
            if (!TryNumber(s.Value, out double d)) throw new ValueFault(node, $"'{s.Value}' is not a {name}; expected a number such as 0.5");
            if (t == typeof(float))
            {
                // Without this test a finite double such as 1e39 would silently become infinity in
                // the cast. An infinity or NaN written as such passes.
                if (double.IsFinite(d) && Math.Abs(d) > float.MaxValue) throw new ValueFault(node, $"'{s.Value}' is too large for a float; expected a number within ±3.4e38");
                return (float)d;
            }
            if (t == typeof(double)) return d;
            // Parsed again from the text, because going through the double would lose digits. Text
            // such as .inf or 1e30 passes TryNumber but is refused here.
            if (!decimal.TryParse(s.Value, NumberStyles.Float, Inv, out var m)) throw new ValueFault(node, $"'{s.Value}' is not a decimal; expected a number such as 0.5");
            return m;
        }
        // These two count as primitive, so Read sends them here, but IntRange has no case for them
        // and would throw an exception without a place.
        if (t == typeof(IntPtr) || t == typeof(UIntPtr)) throw new ValueFault(node, $"{TypeNames.Of(t)} values cannot be written in content files");
        var (min, max) = IntRange(t);
        string tn = TypeNames.Of(t);
        string an = "aeio".Contains(tn[0]) ? "an" : "a";
        var sc = Scalar(node, $"{an} {tn}", "a whole number such as 3");
        if (!TryInteger(sc.Value, out var v))
        {
            // Separates a number in the wrong form, such as 2.5 or 1e3, from text that is no
            // number at all.
            if (TryNumber(sc.Value, out _)) throw new ValueFault(node, $"'{sc.Value}' is not a whole number; expected {an} {tn} such as 3");
            throw new ValueFault(node, $"'{sc.Value}' is not {an} {tn}; expected a whole number such as 3");
        }
        if (v < min || v > max) throw new ValueFault(node, $"{sc.Value} is out of range for {tn}; expected {min} to {max}");
        // Int128 is not IConvertible, so the value goes through long. After the range check only a
        // ulong above long.MaxValue, such as 9223372036854775808, fails the round trip and takes
        // the ulong branch.
        return Convert.ChangeType((long)v == v ? (object)(long)v : (ulong)v, t, Inv);
    }

    // The two kinds meshes are made of: read without building a message unless the value is faulty, so that a
    // list of thousands of numbers costs no more than their parsing.
    private static float ReadFloat(YNode node)
    {
        if (node is YScalar { IsNull: false } s && NumberOf(s, out double d) && !(double.IsFinite(d) && Math.Abs(d) > float.MaxValue))
            return (float)d;
        return (float)ReadPrimitiveSlow(node, typeof(float));
    }

    private static int ReadInt(YNode node)
    {
        // The bounds are tested on the Int128, before the cast could wrap: 3000000000 goes to the
        // slow path and gets its range message.
        if (node is YScalar { IsNull: false } s && IntegerOf(s, out var v) && v >= int.MinValue && v <= int.MaxValue)
            return (int)v;
        return (int)ReadPrimitiveSlow(node, typeof(int));
    }

    /// <summary>Works out once what <paramref name="s"/> reads as, as a number and as a whole number (any thread).</summary>
    internal static void Prepare(YScalar s)
    {
        // The parse fills Number before the state is assigned, so a non-zero state goes with a
        // finished result. The state is not reset afterwards, so Value must not change once this
        // has run.
        if (s.NumberState == 0) s.NumberState = TryNumber(s.Value, out s.Number) ? (byte)1 : (byte)2;
        if (s.IntegerState == 0) s.IntegerState = TryInteger(s.Value, out s.Integer) ? (byte)1 : (byte)2;
    }

    /// <summary>
    /// A node that was not prepared is parsed on each call and the result is not stored. When this
    /// returns false, d has no meaning.
    /// </summary>
    private static bool NumberOf(YScalar s, out double d)
    {
        if (s.NumberState == 0) return TryNumber(s.Value, out d);
        d = s.Number;
        return s.NumberState == 1;
    }

    private static bool IntegerOf(YScalar s, out Int128 v)
    {
        if (s.IntegerState == 0) return TryInteger(s.Value, out v);
        v = s.Integer;
        return s.IntegerState == 1;
    }

    private static bool TryNumber(string s, out double d)
    {
        // double.TryParse does not know YAML's dotted spellings, so they are matched first.
        switch (s)
        {
            case ".inf" or "+.inf" or ".Inf" or ".INF": d = double.PositiveInfinity; return true;
            case "-.inf" or "-.Inf" or "-.INF": d = double.NegativeInfinity; return true;
            case ".nan" or ".NaN" or ".NAN": d = double.NaN; return true;
        }
        // Only the first character is tested for a letter, so the exponent in 1e5 still parses.
        if (s.Length > 0 && (char.IsLetter(s[0]) || HasWhiteSpace(s))) { d = 0; return false; } // "Infinity", "NaN", " 1"
        return double.TryParse(s, NumberStyles.Float, Inv, out d);
    }

    private static bool HasWhiteSpace(string s)
    {
        foreach (char c in s) if (char.IsWhiteSpace(c)) return true;
        return false;
    }

    /// <summary>
    /// The sign is taken off before the base is chosen, so -0x10 gives -16. Int128 holds the ranges
    /// of both long and ulong, which leaves range checks to the callers.
    /// </summary>
    private static bool TryInteger(string s, out Int128 v)
    {
        v = 0;
        bool neg = s.StartsWith('-');
        var body = neg || s.StartsWith('+') ? s.AsSpan(1) : s.AsSpan();
        bool ok;
        // Hex text of 32 digits with the top bit set parses as a negative Int128, hence v >= 0.
        // The decimal branch admits only the digits 0 to 9, so a second sign, a space or a
        // separator fails.
        if (body.StartsWith("0x", StringComparison.OrdinalIgnoreCase))
            ok = Int128.TryParse(body[2..], NumberStyles.AllowHexSpecifier, Inv, out v) && body.Length > 2 && v >= 0;
        else
            ok = body.Length > 0 && !body.ContainsAnyExceptInRange('0', '9') && Int128.TryParse(body, NumberStyles.None, Inv, out v);
        if (!ok) { v = 0; return false; }
        if (neg) v = -v;
        return true;
    }

    /// <summary>
    /// The default case is reached only if a caller lets through a type that is not an integer;
    /// ReadPrimitiveSlow deals with the others first.
    /// </summary>
    private static (Int128 min, Int128 max) IntRange(Type t) => Type.GetTypeCode(t) switch
    {
        TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
        TypeCode.Byte => (byte.MinValue, byte.MaxValue),
        TypeCode.Int16 => (short.MinValue, short.MaxValue),
        TypeCode.UInt16 => (ushort.MinValue, ushort.MaxValue),
        TypeCode.Int32 => (int.MinValue, int.MaxValue),
        TypeCode.UInt32 => (uint.MinValue, uint.MaxValue),
        TypeCode.Int64 => (long.MinValue, long.MaxValue),
        TypeCode.UInt64 => (ulong.MinValue, ulong.MaxValue),
        _ => throw new InvalidOperationException(t.Name),
    };

    private static object ReadEnum(YNode node, Type t)
    {
        var names = Enum.GetNames(t);
        string tn = TypeNames.Of(t);
        bool flags = t.IsDefined(typeof(FlagsAttribute), false);
        if (flags && node is YSeq seq)
        {
            ulong bits = 0;
            // Each item is read by this same method and its bits are merged: members worth 1 and 4
            // give 5, and an empty list gives 0.
            foreach (var item in seq.Items) bits |= Convert.ToUInt64(ReadEnum(item, t), Inv);
            return Enum.ToObject(t, bits);
        }
        string expect = names.Length <= 12 ? $"one of {string.Join(", ", names)}" : $"a member name of {tn}";
        if (flags) expect += " (or a list of them)";
        var s = Scalar(node, $"a {tn}", expect);
        // The exact, case-sensitive name test comes first because Enum.Parse alone would also
        // accept numbers such as "3" and comma-separated names.
        if (Array.IndexOf(names, s.Value) >= 0) return Enum.Parse(t, s.Value);
        var hint = NameSuggest.DidYouMean(s.Value, names);
        throw new ValueFault(node, $"'{s.Value}' is not a {tn}; " + (hint.Length > 0 ? hint + " " : "") + $"expected {expect}");
    }

    /// <summary>The <paramref name="count"/> numbers of a list such as [x, y, z] into <paramref name="into"/>.</summary>
    private static void Numbers(YNode node, int count, string form, Span<float> into)
    {
        if (node is not YSeq seq) throw new ValueFault(node, $"{node.Kind} is not a {count}-number list; expected a list of {count} numbers {form}");
        if (seq.Items.Count != count) throw new ValueFault(node, $"the list has {seq.Items.Count} numbers; expected a list of {count} numbers {form}");
        // Each item is read as its own node, so a bad number is reported at its place in the list.
        // The span must have room for count values.
        for (int i = 0; i < count; i++) into[i] = ReadFloat(seq.Items[i]);
    }

    public static Vector2 ReadVector2(YNode node)
    {
        Span<float> f = stackalloc float[2];
        Numbers(node, 2, "[x, y]", f);
        return new Vector2(f[0], f[1]);
    }

    /// <summary>
    /// The form only changes the wording of faults; Read passes one about Euler angles when the
    /// field is a Quaternion.
    /// </summary>
    public static Vector3 ReadVector3(YNode node, string form = "[x, y, z]")
    {
        Span<float> f = stackalloc float[3];
        Numbers(node, 3, form, f);
        return new Vector3(f[0], f[1], f[2]);
    }

    public static Vector4 ReadVector4(YNode node)
    {
        Span<float> f = stackalloc float[4];
        Numbers(node, 4, "[x, y, z, w]", f);
        return new Vector4(f[0], f[1], f[2], f[3]);
    }

    public static Color ReadColor(YNode node)
    {
        const string expect = "[r, g, b], [r, g, b, a] (0 to 1) or \"#rrggbb\" / \"#rrggbbaa\"";
        if (node is YSeq seq)
        {
            if (seq.Items.Count is not (3 or 4)) throw new ValueFault(node, $"the colour has {seq.Items.Count} numbers; expected {expect}");
            return new Color(ReadFloat(seq.Items[0]), ReadFloat(seq.Items[1]), ReadFloat(seq.Items[2]), seq.Items.Count == 4 ? ReadFloat(seq.Items[3]) : 1f);
        }
        // An unquoted # starts a YAML comment, so a colour written without quotes arrives as null
        // and is refused here with the quoted forms shown.
        var s = Scalar(node, "a colour", expect);
        var h = s.Value;
        // The lengths include the '#'. Checking the digits first keeps Convert.ToInt32 below from
        // throwing on bad text.
        if (h.StartsWith('#') && h.Length is 7 or 9 && h[1..].All(char.IsAsciiHexDigit))
        {
            // Pair i starts at 1 + 2 * i: in "#ff8000", Ch(1) reads "80", which is 128, and gives
            // about 0.502.
            float Ch(int i) => Convert.ToInt32(h.Substring(1 + 2 * i, 2), 16) / 255f;
            return new Color(Ch(0), Ch(1), Ch(2), h.Length == 9 ? Ch(3) : 1f);
        }
        throw new ValueFault(node, $"'{h}' is not a colour; expected {expect}");
    }
}
