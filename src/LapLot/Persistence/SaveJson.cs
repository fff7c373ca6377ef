using System.Numerics;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace LapLot.Persistence;

/// <summary>
/// How every record is written as JSON: one object per record, keyed by member name exactly as declared and
/// in declaration order (base type first), fields included, pretty-printed; 3D vectors as {"x","y","z"}.
/// Reading leaves the record's defaults for missing keys and ignores keys the record does not have.
/// Public fields and properties are written (computed properties after the fields), private members only
/// when marked <see cref="JsonIncludeAttribute"/>; static members and date-time values never (a record that
/// keeps a time stores it as a number or a text of its own).
/// </summary>
public static class SaveJson
{
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            // The files are never embedded in HTML; keeping "+", "<" and accented letters as they are keeps
            // the logged JSON readable.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { KeepDeclaredOrder } },
            Converters = { new Vector3JsonConverter(), new SerializableDictionaryJsonConverterFactory() },
        };
        options.MakeReadOnly();
        return options;
    }

    // The default resolver lists a type's properties before its fields and a derived type's members before
    // its base type's, so a record mixing the two would not be written in the order it is declared.
    static void KeepDeclaredOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
            return;

        List<JsonPropertyInfo> kept = [.. info.Properties
            .Where(p => !IsDateTime(p.PropertyType))
            .OrderBy(p => p.Order)
            .ThenBy(p => InheritanceDepth((p.AttributeProvider as MemberInfo)?.DeclaringType))
            .ThenBy(p => DeclarationPosition(p.AttributeProvider as MemberInfo))];
        info.Properties.Clear();
        foreach (JsonPropertyInfo property in kept)
            info.Properties.Add(property);
    }

    static bool IsDateTime(Type type)
    {
        Type plain = Nullable.GetUnderlyingType(type) ?? type;
        return plain == typeof(DateTime) || plain == typeof(DateTimeOffset);
    }

    static int InheritanceDepth(Type? type)
    {
        int depth = 0;
        for (Type? t = type?.BaseType; t is not null; t = t.BaseType)
            depth++;
        return depth;
    }

    // Fields sit in the metadata in declaration order, and the compiler places an auto-property's backing
    // field among them where the property is declared; so ordering by field tokens interleaves fields and
    // auto-properties as written. Computed properties have no backing field: their own tokens sort after
    // every field token, in declaration order among themselves.
    static int DeclarationPosition(MemberInfo? member) => member switch
    {
        PropertyInfo property => property.DeclaringType?.GetField(
            $"<{property.Name}>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic)?.MetadataToken ?? property.MetadataToken,
        FieldInfo field => field.MetadataToken,
        _ => int.MaxValue,
    };
}

/// <summary>Writes a <see cref="Vector3"/> as {"x": .., "y": .., "z": ..}; missing components read as 0.</summary>
public sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException($"A 3D vector must be an object with \"x\", \"y\" and \"z\", not {reader.TokenType}.");

        var vector = Vector3.Zero;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string? name = reader.GetString();
            reader.Read();
            switch (name)
            {
                case "x": vector.X = ReadComponent(ref reader, name); break;
                case "y": vector.Y = ReadComponent(ref reader, name); break;
                case "z": vector.Z = ReadComponent(ref reader, name); break;
                default: reader.Skip(); break;
            }
        }

        return vector;
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("x", value.X);
        writer.WriteNumber("y", value.Y);
        writer.WriteNumber("z", value.Z);
        writer.WriteEndObject();
    }

    static float ReadComponent(ref Utf8JsonReader reader, string name) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out float component) && float.IsFinite(component)
            ? component
            : throw new JsonException($"The \"{name}\" of a 3D vector must be a finite number that fits a float.");
}
