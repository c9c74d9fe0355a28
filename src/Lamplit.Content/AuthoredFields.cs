using System.Collections.Concurrent;
using System.Reflection;

namespace Lamplit.Engine;

/// <summary>One member that content files may set: a field (or, for plain structs without fields, a settable property).</summary>
internal sealed class AuthoredMember
{
    public required string Name;
    public required Type Type;
    public FieldInfo? Field;
    public PropertyInfo? Property;
    /// <summary>For string members: whether null may be written (the member is declared nullable).</summary>
    public bool NullableString;
    /// <summary>A string member that holds a guid (named "guid" or marked <see cref="GuidAttribute"/>).</summary>
    public bool IsGuid;
    /// <summary>A guid member whose class may carry the same guid in several files (<see cref="GuidAttribute.SharedAcrossFiles"/>).</summary>
    public bool IsSharedGuid;
    /// <summary>A float member marked <see cref="SecondsAttribute"/>: finite and 0 or more.</summary>
    public bool IsSeconds;

    public object? Get(object target) => Field is not null ? Field.GetValue(target) : Property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (Field is not null) Field.SetValue(target, value);
        else Property!.SetValue(target, value);
    }
}

/// <summary>The authored members of a type, by name: public instance fields and non-public fields marked [Authored], base classes included.</summary>
internal sealed class AuthoredFields
{
    private static readonly ConcurrentDictionary<Type, AuthoredFields> cache = new();

    public readonly Dictionary<string, AuthoredMember> Members = new(StringComparer.Ordinal);
    /// <summary>Names that are fields but cannot be set (read-only), and names of properties: for clear errors.</summary>
    public readonly HashSet<string> ReadOnlyFields = new(StringComparer.Ordinal), Properties = new(StringComparer.Ordinal);

    public IEnumerable<AuthoredMember> Guids => Members.Values.Where(m => m.IsGuid);

    public static AuthoredFields Of(Type t) => cache.GetOrAdd(t, Build);

    private static AuthoredFields Build(Type t)
    {
        var result = new AuthoredFields();
        var nullability = new NullabilityInfoContext();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var x = t; x is not null && x != typeof(object) && x != typeof(ValueType) && x != typeof(EngineObject); x = x.BaseType)
        {
            foreach (var f in x.GetFields(flags))
            {
                if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false)) continue;
                bool authored = f.IsPublic || f.IsDefined(typeof(AuthoredAttribute), false);
                if (!authored || result.Members.ContainsKey(f.Name) || result.ReadOnlyFields.Contains(f.Name)) continue;
                if (f.IsInitOnly || f.IsLiteral) { result.ReadOnlyFields.Add(f.Name); continue; }
                var m = Member(f.Name, f.FieldType, f, null, f.IsDefined(typeof(GuidAttribute), false),
                    f.FieldType == typeof(string) && nullability.Create(f).WriteState == NullabilityState.Nullable);
                m.IsSeconds = f.FieldType == typeof(float) && f.IsDefined(typeof(SecondsAttribute), false);
                m.IsSharedGuid = m.IsGuid && f.GetCustomAttributes(typeof(GuidAttribute), false) is [GuidAttribute { SharedAcrossFiles: true }];
                result.Members[f.Name] = m;
            }
            foreach (var p in x.GetProperties(flags))
                if (p.GetIndexParameters().Length == 0) result.Properties.Add(p.Name);
        }
        if (t.IsValueType && result.Members.Count == 0)
        {
            // Record structs keep their members as properties.
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public))
                if (p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0)
                    result.Members[p.Name] = Member(p.Name, p.PropertyType, null, p, p.IsDefined(typeof(GuidAttribute), false),
                        p.PropertyType == typeof(string) && nullability.Create(p).WriteState == NullabilityState.Nullable);
        }
        foreach (var m in result.Members.Keys) result.Properties.Remove(m);
        return result;
    }

    private static AuthoredMember Member(string name, Type type, FieldInfo? f, PropertyInfo? p, bool marked, bool nullableString) => new()
    {
        Name = name, Type = type, Field = f, Property = p, NullableString = nullableString,
        IsGuid = type == typeof(string) && (marked || name == "guid"),
    };
}
