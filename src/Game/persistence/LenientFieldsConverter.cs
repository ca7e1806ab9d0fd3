using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vorn;

/// <summary>
/// Reads a settings object member by member: a member that is missing, or whose value has the wrong form (a
/// string where a number belongs, NaN, a list where a switch belongs), keeps the default of a new object, and the
/// rest of the record still loads. A value that is not an object at all gives a new object. Writes the public
/// fields as they are.
/// </summary>
public sealed class LenientFieldsConverter<T> : JsonConverter<T> where T : class, new()
{
    private static readonly FieldInfo[] Fields = typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance);

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var result = new T();
        using var doc = JsonDocument.ParseValue(ref reader);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            return result;
        }

        foreach (var field in Fields)
        {
            if (!doc.RootElement.TryGetProperty(field.Name, out var value))
            {
                continue;
            }

            try
            {
                var read = value.Deserialize(field.FieldType, options);
                if (read is not null)
                {
                    field.SetValue(result, read);
                }
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException or FormatException)
            {
                VornDebug.Warning("Settings value " + field.Name + " is damaged, using its default");
            }
        }

        return result;
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        foreach (var field in Fields)
        {
            writer.WritePropertyName(field.Name);
            JsonSerializer.Serialize(writer, field.GetValue(value), field.FieldType, options);
        }

        writer.WriteEndObject();
    }
}
