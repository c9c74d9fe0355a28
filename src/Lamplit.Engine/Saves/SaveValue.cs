using System.Globalization;

namespace Lamplit.Engine;

/// <summary>One typed value of a save file: a bool, a 32-bit int, a float or a string.</summary>
public readonly struct SaveValue : IEquatable<SaveValue>
{
    private readonly int bits;
    private readonly string? text;

    private SaveValue(SaveValueKind kind, int bits, string? text)
    {
        Kind = kind;
        this.bits = bits;
        this.text = text;
    }

    /// <summary>The type of the value.</summary>
    public SaveValueKind Kind { get; }

    /// <summary>A bool value.</summary>
    public static SaveValue Of(bool value) => new(SaveValueKind.Bool, value ? 1 : 0, null);

    /// <summary>An int value.</summary>
    public static SaveValue Of(int value) => new(SaveValueKind.Int, value, null);

    /// <summary>A float value (any float, NaN and infinities included).</summary>
    public static SaveValue Of(float value) => new(SaveValueKind.Float, BitConverter.SingleToInt32Bits(value), null);

    /// <summary>A string value; null is kept as "".</summary>
    public static SaveValue Of(string? value) => new(SaveValueKind.String, 0, value ?? "");

    public static implicit operator SaveValue(bool value) => Of(value);
    public static implicit operator SaveValue(int value) => Of(value);
    public static implicit operator SaveValue(float value) => Of(value);
    public static implicit operator SaveValue(string? value) => Of(value);

    /// <summary>The bool held (false when the value is of another kind).</summary>
    public bool AsBool => Kind == SaveValueKind.Bool && bits != 0;

    /// <summary>The int held (0 when the value is of another kind).</summary>
    public int AsInt => Kind == SaveValueKind.Int ? bits : 0;

    /// <summary>The float held (0 when the value is of another kind).</summary>
    public float AsFloat => Kind == SaveValueKind.Float ? BitConverter.Int32BitsToSingle(bits) : 0f;

    /// <summary>The string held ("" when the value is of another kind).</summary>
    public string AsString => Kind == SaveValueKind.String ? text ?? "" : "";

    /// <summary>The lower-case name of a kind as written in save files ("bool", "int", "float", "string").</summary>
    public static string KindName(SaveValueKind kind) => kind switch
    {
        SaveValueKind.Bool => "bool",
        SaveValueKind.Int => "int",
        SaveValueKind.Float => "float",
        _ => "string",
    };

    /// <inheritdoc/>
    public bool Equals(SaveValue other) =>
        Kind == other.Kind && bits == other.bits && string.Equals(AsString, other.AsString, StringComparison.Ordinal);

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is SaveValue v && Equals(v);

    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(Kind, bits, text);

    public static bool operator ==(SaveValue a, SaveValue b) => a.Equals(b);
    public static bool operator !=(SaveValue a, SaveValue b) => !a.Equals(b);

    /// <inheritdoc/>
    public override string ToString() => Kind switch
    {
        SaveValueKind.Bool => AsBool ? "true" : "false",
        SaveValueKind.Int => AsInt.ToString(CultureInfo.InvariantCulture),
        SaveValueKind.Float => AsFloat.ToString("R", CultureInfo.InvariantCulture),
        _ => AsString,
    };
}
