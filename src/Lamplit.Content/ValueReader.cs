using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Lamplit.Engine;

/// <summary>
/// Turns YAML nodes of one file into field values. References to scene objects and components are resolved
/// later (every object of the scene exists by then); values that hold such references are filled in through
/// their sink when the reference resolves. Faults are recorded in the scope with their place. Each kind of value
/// has its own file: ValueReader.Scalars, .Lists, .References, .Materials and .Callbacks.
/// </summary>
internal sealed partial class ValueReader(ReadScope scope, string file)
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>"Type.field: ", put before faults of the member being read.</summary>
    private string prefix = "";

    public string File => file;

    // ----- mappings of fields -----

    /// <summary>Sets the members of <paramref name="target"/> from a mapping. Keys in <paramref name="skip"/> are handled by the caller.</summary>
    public void ReadFields(object target, YMap map, SceneObject? owner, params string[] skip)
    {
        var type = target.GetType();
        var fields = AuthoredFields.Of(type);
        scope.Library.Places?.Record(target, file, map);
        foreach (var (key, value) in map.Entries)
        {
            if (Array.IndexOf(skip, key.Value) >= 0) continue;
            if (!fields.Members.TryGetValue(key.Value, out var m))
            {
                scope.Problem(file, key, UnknownField(type, key.Value, fields, map.Tag is not null));
                continue;
            }
            var saved = prefix;
            prefix = $"{TypeNames.Of(type)}.{m.Name}: ";
            try
            {
                scope.Guard(file, prefix, () => Read(value, m.Type, owner, v => { if (m.IsSeconds) CheckSeconds(value, (float)v!); m.Set(target, v); }, m.Get(target), m.NullableString));
            }
            finally { prefix = saved; }
        }
        if (target is IAuthoredCheck check) Check(check, type, map);
        if (target is IAuthoredLinkCheck links) scope.AddLinkCheck(links, map, file);
        foreach (var g in fields.Guids)
        {
            var node = map.Get(g.Name) as YScalar;
            if (node is null || node.Value.Length == 0 || node.IsNull)
                scope.Warn($"{file}:{map.Line}:{map.Column}: {TypeNames.Of(type)} has no {g.Name}; run 'lamplit content guids' to add one");
            else if (!Guids.IsValid(node.Value))
                scope.Warn($"{file}:{node.Line}:{node.Column}: {TypeNames.Of(type)}.{g.Name} '{node.Value}' is not a valid guid (36 lower-case hexadecimal characters in groups 8-4-4-4-12)");
        }
    }

    private static void CheckSeconds(YNode node, float seconds)
    {
        if (!float.IsFinite(seconds)) throw new ValueFault(node, $"{(node as YScalar)?.Value} is not a finite number; expected 0 or more seconds");
        if (seconds < 0) throw new ValueFault(node, $"{(node as YScalar)?.Value} is negative, and a negative time never ends; expected 0 or more seconds");
    }

    // A refusal or a clamp is placed at the field's value, or at the object's mapping when the file leaves the field out.
    private void Check(IAuthoredCheck check, Type type, YMap map)
    {
        foreach (var (field, problem) in check.CheckAuthored())
        {
            YNode place = map.Get(field) ?? map;
            scope.Problem(file, place, $"{TypeNames.Of(type)}.{field}: {problem}");
        }
        foreach (var (field, change) in check.ClampAuthored())
        {
            YNode place = map.Get(field) ?? map;
            scope.Warn($"{file}:{place.Line}:{place.Column}: {TypeNames.Of(type)}.{field}: {change}");
        }
    }

    private static string UnknownField(Type type, string name, AuthoredFields fields, bool tagged)
    {
        string tn = TypeNames.Of(type);
        if (fields.ReadOnlyFields.Contains(name)) return $"'{name}' of {tn} is read-only; expected a field that can be set";
        if (name == "type" && tagged) return $"'type' is not a field of {tn}; the tag already names the class";
        if (fields.Properties.Contains(name)) return $"'{name}' is a property of {tn}; expected a field (only fields are set from content)";
        var hint = NameSuggest.DidYouMean(name, fields.Members.Keys);
        if (hint.Length > 0) return $"'{name}' is not a field of {tn}; {hint}";
        var all = fields.Members.Keys.OrderBy(k => k, StringComparer.Ordinal).ToList();
        if (all.Count == 0) return $"'{name}' is not a field of {tn}; it has no authored fields";
        return $"'{name}' is not a field of {tn}; expected one of {string.Join(", ", all.Take(15))}{(all.Count > 15 ? ", ..." : "")}";
    }

    // ----- values -----

    /// <summary>Reads a value of <paramref name="type"/> and passes it to <paramref name="sink"/> (now, or later for references).</summary>
    public void Read(YNode node, Type type, SceneObject? owner, Action<object?> sink, object? existing = null, bool nullableString = false)
    {
        var under = Nullable.GetUnderlyingType(type);
        if (under is not null)
        {
            if (node is YScalar { IsNull: true }) { sink(null); return; }
            type = under;
            existing = null;
        }
        if (type == typeof(string)) { sink(ReadString(node, nullableString)); return; }
        if (type.IsPrimitive || type == typeof(decimal)) { sink(ReadPrimitive(node, type)); return; }
        if (type.IsEnum) { sink(ReadEnum(node, type)); return; }
        if (type == typeof(Vector2)) { sink(ReadVector2(node)); return; }
        if (type == typeof(Vector3)) { sink(ReadVector3(node)); return; }
        if (type == typeof(Vector4)) { sink(ReadVector4(node)); return; }
        if (type == typeof(Quaternion)) { sink(MathUtil.FromEuler(ReadVector3(node, "Euler angles in degrees [x, y, z]"))); return; }
        if (type == typeof(Color)) { sink(ReadColor(node)); return; }
        if (typeof(CallbackList).IsAssignableFrom(type)) { sink(ReadCallbacks(node, type, owner)); return; }
        if (typeof(EngineObject).IsAssignableFrom(type)) { ReadReference(node, type, owner, sink); return; }
        if (type.IsArray && type.GetArrayRank() == 1) { ReadArray(node, type.GetElementType()!, owner, sink); return; }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) { ReadList(node, type, owner, sink); return; }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
        { ReadDictionary(node, type, owner, sink); return; }
        if (IsRecord(type)) { ReadRecord(node, type, owner, sink, existing); return; }
        throw new ValueFault(node, $"{TypeNames.Of(type)} values cannot be written in content files" +
            (type.IsClass ? $"; mark the class [AuthoredRecord] to write it as a mapping of its fields" : ""));
    }

    private static bool IsRecord(Type t)
    {
        if (t.IsGenericType || t.IsAbstract || t.IsInterface || typeof(Delegate).IsAssignableFrom(t)) return false;
        if (t.IsClass) return t.IsDefined(typeof(AuthoredRecordAttribute), false) && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
        if (!t.IsValueType) return false;
        // Structs of the engine and of game assemblies; not those of the base library (dates, spans...).
        var asm = t.Assembly;
        var engine = typeof(EngineObject).Assembly;
        return asm == engine || asm.GetReferencedAssemblies().Any(r => r.Name == engine.GetName().Name);
    }
}
