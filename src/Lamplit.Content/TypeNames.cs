namespace Lamplit.Engine;

/// <summary>Type names as authors read them in error messages ("int", "List&lt;EventAsset&gt;", "Vector3").</summary>
internal static class TypeNames
{
    // Every field read puts its type's name before its faults, so each name is made once.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, string> names = new();

    public static string Of(Type t) => names.GetOrAdd(t, Make);

    private static string Make(Type t)
    {
        if (Nullable.GetUnderlyingType(t) is { } u) return Of(u) + "?";
        if (t.IsArray) return Of(t.GetElementType()!) + "[]";
        if (t.IsGenericType)
        {
            var name = t.Name[..t.Name.IndexOf('`')];
            return $"{name}<{string.Join(", ", t.GetGenericArguments().Select(Of))}>";
        }
        return Type.GetTypeCode(t) switch
        {
            TypeCode.Boolean => "bool",
            TypeCode.Char => "char",
            TypeCode.SByte => "sbyte",
            TypeCode.Byte => "byte",
            TypeCode.Int16 => "short",
            TypeCode.UInt16 => "ushort",
            TypeCode.Int32 when !t.IsEnum => "int",
            TypeCode.UInt32 when !t.IsEnum => "uint",
            TypeCode.Int64 when !t.IsEnum => "long",
            TypeCode.UInt64 when !t.IsEnum => "ulong",
            TypeCode.Single => "float",
            TypeCode.Double => "double",
            TypeCode.Decimal => "decimal",
            TypeCode.String => "string",
            _ => t.Name,
        };
    }
}
