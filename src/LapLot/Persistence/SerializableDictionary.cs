using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace LapLot.Persistence;

/// <summary>
/// A dictionary that a save file can hold: in JSON it is {"keys": [...], "values": [...]}, the two arrays in
/// the same order. <see cref="OnBeforeSerialize"/> fills the lists from the entries before writing, and
/// <see cref="OnAfterDeserialize"/> rebuilds the entries from the lists after reading; the converter in
/// <see cref="SaveJson.Options"/> calls both. Types derived from it (with a parameterless constructor) are
/// written the same way.
/// </summary>
public class SerializableDictionary<TKey, TValue> : Dictionary<TKey, TValue>
    where TKey : notnull
{
    public List<TKey> keys = [];

    public List<TValue> values = [];

    /// <summary>Replaces <see cref="keys"/> and <see cref="values"/> with the entries, in enumeration order.</summary>
    public void OnBeforeSerialize()
    {
        keys.Clear();
        values.Clear();
        foreach (KeyValuePair<TKey, TValue> entry in this)
        {
            keys.Add(entry.Key);
            values.Add(entry.Value);
        }
    }

    /// <summary>
    /// Replaces the entries with the pairs of <see cref="keys"/> and <see cref="values"/>, in list order.
    /// Throws <see cref="InvalidDataException"/> when the lists differ in length.
    /// </summary>
    public void OnAfterDeserialize()
    {
        Clear();
        if (keys.Count != values.Count)
        {
            throw new InvalidDataException(string.Format(
                CultureInfo.InvariantCulture,
                "there are {0} keys and {1} values after deserialization. Make sure that both key and value types are serializable.",
                keys.Count,
                values.Count));
        }

        for (int i = 0; i < keys.Count; i++)
            Add(keys[i], values[i]);
    }
}

/// <summary>
/// Without it the serializer would write the entries as a plain JSON object and skip the two lists. It is
/// registered in the options rather than as an attribute because the serializer does not look for converter
/// attributes on base types, and the game stores derived dictionary types.
/// </summary>
sealed class SerializableDictionaryJsonConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => FindDictionaryBase(typeToConvert) is not null;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options)
    {
        Type[] arguments = FindDictionaryBase(typeToConvert)!.GetGenericArguments();
        Type converter = typeof(SerializableDictionaryJsonConverter<,,>).MakeGenericType(typeToConvert, arguments[0], arguments[1]);
        return (JsonConverter)Activator.CreateInstance(converter)!;
    }

    static Type? FindDictionaryBase(Type type)
    {
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(SerializableDictionary<,>))
                return t;
        }

        return null;
    }
}

sealed class SerializableDictionaryJsonConverter<TDictionary, TKey, TValue> : JsonConverter<TDictionary>
    where TDictionary : SerializableDictionary<TKey, TValue>, new()
    where TKey : notnull
{
    const string KeysName = "keys";
    const string ValuesName = "values";

    public override TDictionary Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException($"A dictionary must be an object with \"{KeysName}\" and \"{ValuesName}\", not {reader.TokenType}.");

        var dictionary = new TDictionary();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string? name = reader.GetString();
            reader.Read();
            switch (name)
            {
                case KeysName:
                    dictionary.keys = JsonSerializer.Deserialize<List<TKey>>(ref reader, options) ?? [];
                    break;
                case ValuesName:
                    dictionary.values = JsonSerializer.Deserialize<List<TValue>>(ref reader, options) ?? [];
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }

        dictionary.OnAfterDeserialize();
        return dictionary;
    }

    public override void Write(Utf8JsonWriter writer, TDictionary value, JsonSerializerOptions options)
    {
        value.OnBeforeSerialize();
        writer.WriteStartObject();
        writer.WritePropertyName(KeysName);
        JsonSerializer.Serialize(writer, value.keys, options);
        writer.WritePropertyName(ValuesName);
        JsonSerializer.Serialize(writer, value.values, options);
        writer.WriteEndObject();
    }
}
