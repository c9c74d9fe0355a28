using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Lamplit.Engine;

/// <summary>
/// Turns YAML nodes of one file into field values. References to scene objects and components are resolved
/// later (every object of the scene exists by then); values that hold such references are filled in through
/// their sink when the reference resolves. Faults are recorded in the scope with their place.
/// </summary>
internal sealed class ValueReader(ReadScope scope, string file)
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
        if (target is IAuthoredCheck check)
            foreach (var (field, problem) in check.CheckAuthored())
            {
                YNode place = map.Get(field) ?? map;
                scope.Problem(file, place, $"{TypeNames.Of(type)}.{field}: {problem}");
            }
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
        if (type == typeof(Vector2)) { var f = Numbers(node, 2, "[x, y]"); sink(new Vector2(f[0], f[1])); return; }
        if (type == typeof(Vector3)) { sink(ReadVector3(node)); return; }
        if (type == typeof(Vector4)) { var f = Numbers(node, 4, "[x, y, z, w]"); sink(new Vector4(f[0], f[1], f[2], f[3])); return; }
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

    private static YScalar Scalar(YNode node, string what, string expect)
    {
        if (node is not YScalar s) throw new ValueFault(node, $"{node.Kind} is not {what}; expected {expect}");
        if (s.IsNull) throw new ValueFault(node, $"null is not {what}; expected {expect}");
        return s;
    }

    private static string? ReadString(YNode node, bool nullable)
    {
        if (node is not YScalar s) throw new ValueFault(node, $"{node.Kind} is not a string; expected text (quote it if it starts with '[' or '{{')");
        if (s.IsPlain && (s.Value == "~" || s.Value.Equals("null", StringComparison.OrdinalIgnoreCase)))
        {
            if (nullable) return null;
            throw new ValueFault(node, $"null is not allowed here; expected a string (write \"\" for an empty one, or quote \"{s.Value}\")");
        }
        if (s.IsNull) return nullable ? null : "";
        return s.Value;
    }

    private static object ReadPrimitive(YNode node, Type t)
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
                if (double.IsFinite(d) && Math.Abs(d) > float.MaxValue) throw new ValueFault(node, $"'{s.Value}' is too large for a float; expected a number within ±3.4e38");
                return (float)d;
            }
            if (t == typeof(double)) return d;
            if (!decimal.TryParse(s.Value, NumberStyles.Float, Inv, out var m)) throw new ValueFault(node, $"'{s.Value}' is not a decimal; expected a number such as 0.5");
            return m;
        }
        if (t == typeof(IntPtr) || t == typeof(UIntPtr)) throw new ValueFault(node, $"{TypeNames.Of(t)} values cannot be written in content files");
        var (min, max) = IntRange(t);
        string tn = TypeNames.Of(t);
        string an = "aeio".Contains(tn[0]) ? "an" : "a";
        var sc = Scalar(node, $"{an} {tn}", "a whole number such as 3");
        if (!TryInteger(sc.Value, out var v))
        {
            if (TryNumber(sc.Value, out _)) throw new ValueFault(node, $"'{sc.Value}' is not a whole number; expected {an} {tn} such as 3");
            throw new ValueFault(node, $"'{sc.Value}' is not {an} {tn}; expected a whole number such as 3");
        }
        if (v < min || v > max) throw new ValueFault(node, $"{sc.Value} is out of range for {tn}; expected {min} to {max}");
        return Convert.ChangeType((long)v == v ? (object)(long)v : (ulong)v, t, Inv);
    }

    private static bool TryNumber(string s, out double d)
    {
        switch (s)
        {
            case ".inf" or "+.inf" or ".Inf" or ".INF": d = double.PositiveInfinity; return true;
            case "-.inf" or "-.Inf" or "-.INF": d = double.NegativeInfinity; return true;
            case ".nan" or ".NaN" or ".NAN": d = double.NaN; return true;
        }
        if (s.Length > 0 && (char.IsLetter(s[0]) || s.Any(char.IsWhiteSpace))) { d = 0; return false; } // "Infinity", "NaN", " 1"
        return double.TryParse(s, NumberStyles.Float, Inv, out d);
    }

    private static bool TryInteger(string s, out Int128 v)
    {
        v = 0;
        bool neg = s.StartsWith('-');
        string body = neg || s.StartsWith('+') ? s[1..] : s;
        bool ok;
        if (body.StartsWith("0x", StringComparison.OrdinalIgnoreCase))
            ok = Int128.TryParse(body[2..], NumberStyles.AllowHexSpecifier, Inv, out v) && body.Length > 2 && v >= 0;
        else
            ok = body.Length > 0 && body.All(char.IsAsciiDigit) && Int128.TryParse(body, NumberStyles.None, Inv, out v);
        if (!ok) { v = 0; return false; }
        if (neg) v = -v;
        return true;
    }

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
            foreach (var item in seq.Items) bits |= Convert.ToUInt64(ReadEnum(item, t), Inv);
            return Enum.ToObject(t, bits);
        }
        string expect = names.Length <= 12 ? $"one of {string.Join(", ", names)}" : $"a member name of {tn}";
        if (flags) expect += " (or a list of them)";
        var s = Scalar(node, $"a {tn}", expect);
        if (Array.IndexOf(names, s.Value) >= 0) return Enum.Parse(t, s.Value);
        var hint = NameSuggest.DidYouMean(s.Value, names);
        throw new ValueFault(node, $"'{s.Value}' is not a {tn}; " + (hint.Length > 0 ? hint + " " : "") + $"expected {expect}");
    }

    private static float[] Numbers(YNode node, int count, string form)
    {
        string expect = $"a list of {count} numbers {form}";
        if (node is not YSeq seq) throw new ValueFault(node, $"{node.Kind} is not a {count}-number list; expected {expect}");
        if (seq.Items.Count != count) throw new ValueFault(node, $"the list has {seq.Items.Count} numbers; expected {expect}");
        var r = new float[count];
        for (int i = 0; i < count; i++) r[i] = (float)ReadPrimitive(seq.Items[i], typeof(float));
        return r;
    }

    public static Vector3 ReadVector3(YNode node, string form = "[x, y, z]")
    {
        var f = Numbers(node, 3, form);
        return new Vector3(f[0], f[1], f[2]);
    }

    public static Color ReadColor(YNode node)
    {
        const string expect = "[r, g, b], [r, g, b, a] (0 to 1) or \"#rrggbb\" / \"#rrggbbaa\"";
        if (node is YSeq seq)
        {
            if (seq.Items.Count is not (3 or 4)) throw new ValueFault(node, $"the colour has {seq.Items.Count} numbers; expected {expect}");
            var c = seq.Items.Select(i => (float)ReadPrimitive(i, typeof(float))).ToArray();
            return new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
        }
        var s = Scalar(node, "a colour", expect);
        var h = s.Value;
        if (h.StartsWith('#') && h.Length is 7 or 9 && h[1..].All(char.IsAsciiHexDigit))
        {
            float Ch(int i) => Convert.ToInt32(h.Substring(1 + 2 * i, 2), 16) / 255f;
            return new Color(Ch(0), Ch(1), Ch(2), h.Length == 9 ? Ch(3) : 1f);
        }
        throw new ValueFault(node, $"'{h}' is not a colour; expected {expect}");
    }

    // ----- collections and records -----

    private void ReadArray(YNode node, Type elem, SceneObject? owner, Action<object?> sink)
    {
        if (node is YScalar { IsNull: true }) { sink(Array.CreateInstance(elem, 0)); return; }
        if (node is not YSeq seq) throw new ValueFault(node, $"{node.Kind} is not a list; expected a list of {TypeNames.Of(elem)} ('- item' lines or [a, b])");
        var arr = Array.CreateInstance(elem, seq.Items.Count);
        for (int i = 0; i < seq.Items.Count; i++)
        {
            int at = i;
            Read(seq.Items[i], elem, owner, v => arr.SetValue(v, at));
        }
        sink(arr);
    }

    private void ReadList(YNode node, Type type, SceneObject? owner, Action<object?> sink)
    {
        var elem = type.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(type)!;
        if (node is YScalar { IsNull: true }) { sink(list); return; }
        if (node is not YSeq seq) throw new ValueFault(node, $"{node.Kind} is not a list; expected a list of {TypeNames.Of(elem)} ('- item' lines or [a, b])");
        object? blank = elem.IsValueType ? Activator.CreateInstance(elem) : null;
        for (int i = 0; i < seq.Items.Count; i++)
        {
            int at = list.Add(blank);
            Read(seq.Items[i], elem, owner, v => list[at] = v);
        }
        sink(list);
    }

    private void ReadDictionary(YNode node, Type type, SceneObject? owner, Action<object?> sink)
    {
        var elem = type.GetGenericArguments()[1];
        var dict = (IDictionary)Activator.CreateInstance(type)!;
        if (node is YScalar { IsNull: true }) { sink(dict); return; }
        if (node is not YMap map) throw new ValueFault(node, $"{node.Kind} is not a mapping; expected 'key: value' lines of {TypeNames.Of(elem)}");
        object? blank = elem.IsValueType ? Activator.CreateInstance(elem) : null;
        foreach (var (k, v) in map.Entries)
        {
            var key = k.Value;
            dict[key] = blank;
            Read(v, elem, owner, x => dict[key] = x);
        }
        sink(dict);
    }

    private void ReadRecord(YNode node, Type type, SceneObject? owner, Action<object?> sink, object? existing)
    {
        if (node is YScalar { IsNull: true } && !type.IsValueType) { sink(null); return; }
        if (node is not YMap map) throw new ValueFault(node, $"{node.Kind} is not a {TypeNames.Of(type)}; expected a mapping of its fields");
        if (map.Tag is not null) throw new ValueFault(map, $"a {TypeNames.Of(type)} takes no tag ('!{map.Tag}'); expected a plain mapping of its fields");
        object box = type.IsValueType && existing is not null ? existing : Activator.CreateInstance(type, nonPublic: true)!;
        int before = scope.FixupCount;
        var saved = prefix;
        ReadFields(box, map, owner);
        prefix = saved;
        sink(box);
        // A struct is copied into its place: copy it again once the references inside it are resolved.
        if (type.IsValueType && scope.FixupCount > before) scope.AddFixup(() => sink(box), file, prefix);
    }

    // ----- references -----

    private static bool TakesAssets(Type t) => !typeof(Component).IsAssignableFrom(t) && t != typeof(SceneObject);
    private static bool TakesSceneRefs(Type t) => t.IsAssignableFrom(typeof(SceneObject)) || typeof(Component).IsAssignableFrom(t) || t.IsAssignableFrom(typeof(Component));

    /// <summary>Reads an asset path, an object or component reference, an inline component or an inline material.</summary>
    public void ReadReference(YNode node, Type type, SceneObject? owner, Action<object?> sink)
    {
        string tn = TypeNames.Of(type);
        switch (node)
        {
            case YScalar { IsNull: true }:
                sink(null);
                return;
            case YScalar s:
                if (!TakesAssets(type))
                    throw new ValueFault(node, $"'{s.Value}' is a text, not a reference to a {tn}; expected " + SceneRefForm(type));
                sink(scope.Library.LoadAssetFrom(s.Value, type, file, s));
                return;
            case YMap m when m.Has("object"):
                ReadSceneRef(m, type, owner, sink);
                return;
            case YMap m when m.ClassNode is not null && (typeof(Component).IsAssignableFrom(type) || type.IsAssignableFrom(typeof(Component))):
                sink(ReadInlineComponent(m, type, owner));
                return;
            case YMap m when m.Has("asset"):
                OnlyKeys(m, "asset");
                if (!TakesAssets(type)) throw new ValueFault(m.KeyNode("asset")!, $"a {tn} is not an asset; expected " + SceneRefForm(type));
                var pathNode = m.Get("asset")!;
                if (pathNode is YScalar { IsNull: true }) { sink(null); return; }
                var p = Scalar(pathNode, "an asset path", "a path such as events/arrival.yaml");
                sink(scope.Library.LoadAssetFrom(p.Value, type, file, p));
                return;
            case YMap m when type == typeof(Material):
                var mat = new Material { Name = owner?.Name ?? "" };
                ReadMaterial(mat, m);
                sink(mat);
                return;
            default:
                string form = TakesAssets(type) ? "an asset path such as 'folder/name.yaml' or {asset: path}" : "";
                if (TakesSceneRefs(type)) form += (form.Length > 0 ? ", or " : "") + SceneRefForm(type);
                if (type == typeof(Material)) form += ", or an inline material {color: [r, g, b], mainTexture: path}";
                throw new ValueFault(node, $"{node.Kind} is not a reference to a {tn}; expected {form}");
        }
    }

    private static string SceneRefForm(Type type)
    {
        if (type == typeof(SceneObject)) return "{object: \"Path/To/Object\"}";
        return $"{{object: \"Path/To/Object\"{(type.IsAbstract || type == typeof(Component) ? ", type: TypeName" : "")}}} or an inline component {{type: TypeName, ...}}";
    }

    private static void OnlyKeys(YMap m, params string[] keys)
    {
        foreach (var (k, _) in m.Entries)
            if (Array.IndexOf(keys, k.Value) < 0)
            {
                var hint = NameSuggest.DidYouMean(k.Value, keys);
                throw new ValueFault(k, $"'{k.Value}' does not belong in this reference; " + (hint.Length > 0 ? hint : $"expected only {string.Join(", ", keys)}"));
            }
    }

    private void ReadSceneRef(YMap m, Type type, SceneObject? owner, Action<object?> sink)
    {
        OnlyKeys(m, "object", "type");
        var objKey = m.KeyNode("object")!;
        if (m.Tag is not null) throw new ValueFault(m, $"a reference takes no tag ('!{m.Tag}'); expected {{object: path, type: TypeName}}");
        if (scope.Scene is null) throw new ValueFault(objKey, "an asset file cannot refer to scene objects; expected an asset path");
        if (!TakesSceneRefs(type)) throw new ValueFault(objKey, $"a {TypeNames.Of(type)} is an asset, not a scene object; expected an asset path such as 'folder/name.yaml'");
        var pathNode = m.Get("object")!;
        if (pathNode is YScalar { IsNull: true }) { sink(null); return; }
        var path = Scalar(pathNode, "an object path", "a path such as \"Room/Table\"");
        // Without a type, the reference takes the object itself, or the one kind of component that fits the field.
        Type? compType = m.Get("type") is { } typeNode ? ComponentType(typeNode, type) : null;
        string pfx = prefix;
        scope.AddFixup(() => sink(ResolveSceneRef(path, compType, type, owner)), file, pfx);
    }

    private Type ComponentType(YNode typeNode, Type expected)
    {
        var ts = Scalar(typeNode, "a type name", "the class name of a component");
        var t = scope.Library.Types.Find(ts.Value, out var err) ?? throw new ValueFault(typeNode, err!);
        if (!typeof(Component).IsAssignableFrom(t)) throw new ValueFault(typeNode, $"'{ts.Value}' is not a component type; expected the class name of a component");
        if (!expected.IsAssignableFrom(t)) throw new ValueFault(typeNode, $"a {TypeNames.Of(t)} does not fit a field of type {TypeNames.Of(expected)}; expected a {TypeNames.Of(expected)} type");
        return t;
    }

    private object ResolveSceneRef(YScalar pathNode, Type? compType, Type expected, SceneObject? owner)
    {
        var obj = SceneFinder.Find(scope.Scene!, pathNode, owner);
        if (compType is null && expected.IsAssignableFrom(typeof(SceneObject))) return obj;
        var want = compType ?? expected;
        bool allowTransform = want == typeof(Transform) || compType == typeof(Transform);
        var fits = obj.Components.Where(c => want.IsInstanceOfType(c) && (allowTransform || c is not Transform)).ToList();
        if (fits.Count == 0)
        {
            var has = obj.Components.Where(c => c is not Transform).Select(c => c.GetType().Name).ToList();
            throw new ValueFault(pathNode, $"'{pathNode.Value}' has no {TypeNames.Of(want)} component; " +
                (has.Count > 0 ? $"it has {string.Join(", ", has)}" : "it has no components besides its transform"));
        }
        if (compType is null && fits.Select(c => c.GetType()).Distinct().Count() > 1)
            throw new ValueFault(pathNode, $"'{pathNode.Value}' has several components that fit {TypeNames.Of(want)} ({string.Join(", ", fits.Select(c => c.GetType().Name).Distinct())}); expected a 'type:' to say which");
        // A named type means that type itself first; a derived one only when the object has none of its own.
        return fits.FirstOrDefault(c => c.GetType() == want) ?? fits[0];
    }

    private Component ReadInlineComponent(YMap m, Type expected, SceneObject? owner)
    {
        if (owner is null) throw new ValueFault(m.Tag is null ? m.KeyNode("type")! : m, "components can be written inline only in scene files; expected a reference");
        var t = ComponentFactory.ClassOf(m, scope.Library.Types, out var typeNode);
        var want = expected == typeof(EngineObject) ? typeof(Component) : expected;
        if (!typeof(Component).IsAssignableFrom(t)) throw new ValueFault(typeNode, $"'{t.Name}' is not a component type; expected the class name of a component");
        if (!want.IsAssignableFrom(t)) throw new ValueFault(typeNode, $"a {TypeNames.Of(t)} does not fit a field of type {TypeNames.Of(want)}; expected a {TypeNames.Of(want)} type");
        var c = ComponentFactory.Create(t, typeNode);
        owner.AddComponent(c, runHooks: false);
        var saved = prefix;
        ReadFields(c, m, owner, ComponentFactory.OwnKeys(m));
        prefix = saved;
        return c;
    }

    // ----- materials -----

    private static readonly string[] MaterialKeys = ["type", "color", "unlit", "mainTexture", "textures", "floats", "colors"];

    /// <summary>Reads a material mapping: color, unlit, mainTexture, and property tables textures / floats / colors.</summary>
    public void ReadMaterial(Material mat, YMap m)
    {
        foreach (var (k, v) in m.Entries)
        {
            var saved = prefix;
            prefix = $"Material.{k.Value}: ";
            scope.Guard(file, prefix, () =>
            {
                switch (k.Value)
                {
                    case "type": break;
                    case "color": mat.color = ReadColor(v); break;
                    case "unlit": mat.unlit = (bool)ReadPrimitive(v, typeof(bool)); break;
                    case "mainTexture": ReadReference(v, typeof(Texture), null, x => mat.mainTexture = (Texture?)x); break;
                    case "textures":
                        foreach (var (name, tex) in Table(v)) ReadReference(tex, typeof(Texture), null, x => mat.SetTexture(name, (Texture?)x));
                        break;
                    case "floats":
                        foreach (var (name, f) in Table(v)) mat.SetFloat(name, (float)ReadPrimitive(f, typeof(float)));
                        break;
                    case "colors":
                        foreach (var (name, c) in Table(v)) mat.SetColor(name, ReadColor(c));
                        break;
                    default:
                        var hint = NameSuggest.DidYouMean(k.Value, MaterialKeys.Skip(1));
                        throw new ValueFault(k, $"'{k.Value}' is not a material setting; " + (hint.Length > 0 ? hint : "expected color, unlit, mainTexture, textures, floats or colors"));
                }
            });
            prefix = saved;
        }
    }

    private static IEnumerable<(string, YNode)> Table(YNode v)
    {
        if (v is YScalar { IsNull: true }) return [];
        if (v is not YMap map) throw new ValueFault(v, $"{v.Kind} is not a mapping; expected 'propertyName: value' lines");
        return map.Entries.Select(e => (e.Key.Value, e.Value));
    }

    // ----- callbacks -----

    private static readonly string[] BindingKeys = ["target", "method", "arg"];

    private CallbackList ReadCallbacks(YNode node, Type type, SceneObject? owner)
    {
        var list = (CallbackList)Activator.CreateInstance(type)!;
        if (node is YScalar { IsNull: true }) return list;
        if (node is not YSeq seq) throw new ValueFault(node, $"{node.Kind} is not a callback list; expected a list of {{target: ..., method: Name, arg: ...}}");
        foreach (var item in seq.Items)
        {
            if (item is not YMap m) throw new ValueFault(item, $"{item.Kind} is not a callback binding; expected {{target: ..., method: Name, arg: ...}}");
            foreach (var (k, _) in m.Entries)
                if (Array.IndexOf(BindingKeys, k.Value) < 0)
                {
                    var hint = NameSuggest.DidYouMean(k.Value, BindingKeys);
                    throw new ValueFault(k, $"'{k.Value}' is not part of a callback binding; " + (hint.Length > 0 ? hint : "expected target, method and arg"));
                }
            var b = new CallbackBinding();
            var targetNode = m.Get("target") ?? throw new ValueFault(m, "the callback binding has no target; expected target: {object: \"Path\"} or an asset path");
            ReadReference(targetNode, typeof(EngineObject), owner, v => b.Target = (EngineObject?)v);
            var methodNode = m.Get("method") ?? throw new ValueFault(m, "the callback binding has no method; expected method: Name");
            b.Method = Scalar(methodNode, "a method name", "the name of a public method").Value;
            if (m.Get("arg") is { } arg) ReadArgument(arg, b, owner);
            list.Bindings.Add(b);
            scope.AddBinding(b, methodNode, file, prefix);
        }
        return list;
    }

    private void ReadArgument(YNode node, CallbackBinding b, SceneObject? owner)
    {
        const string expect = "{bool: true}, {int: 3}, {float: 0.5}, {string: \"text\"}, {object: \"Path\"} (with type: for a component) or {asset: path}";
        if (node is YScalar { IsNull: true }) return;
        if (node is not YMap m || m.Entries.Count == 0) throw new ValueFault(node, $"{node.Kind} is not a callback argument; expected {expect}");
        var first = m.Entries[0].Key;
        if (first.Value is "bool" or "int" or "float" or "string")
        {
            if (m.Entries.Count > 1) throw new ValueFault(m.Entries[1].Key, $"a callback argument has one value; expected {expect}");
            var v = m.Entries[0].Value;
            switch (first.Value)
            {
                case "bool": b.ArgumentKind = CallbackArgumentKind.Bool; b.BoolArgument = (bool)ReadPrimitive(v, typeof(bool)); break;
                case "int": b.ArgumentKind = CallbackArgumentKind.Int; b.IntArgument = (int)ReadPrimitive(v, typeof(int)); break;
                case "float": b.ArgumentKind = CallbackArgumentKind.Float; b.FloatArgument = (float)ReadPrimitive(v, typeof(float)); break;
                default: b.ArgumentKind = CallbackArgumentKind.String; b.StringArgument = ReadString(v, nullable: true); break;
            }
            return;
        }
        if (m.Has("object") || m.Has("asset"))
        {
            b.ArgumentKind = CallbackArgumentKind.Object;
            ReadReference(m, typeof(EngineObject), owner, v => b.ObjectArgument = (EngineObject?)v);
            return;
        }
        var hint = NameSuggest.DidYouMean(first.Value, ["bool", "int", "float", "string", "object", "asset"]);
        throw new ValueFault(first, $"'{first.Value}' is not an argument kind; " + (hint.Length > 0 ? hint + " " : "") + $"expected {expect}");
    }
}
