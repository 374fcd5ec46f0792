using System.Text;
using System.Text.Json;

namespace Pinwheel.Serialization;

/// <summary>
/// Reads JSON objects into records by member name: public fields and properties, names matched exactly (case
/// counts), members missing from the text keep their defaults, keys the record does not have are ignored.
/// </summary>
public static class JsonRecords
{
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Disallow,
    };

    /// <exception cref="FormatException">The text is not JSON, is not an object, or a value has the wrong type;
    /// the message says where.</exception>
    public static T Read<T>(string json) where T : new()
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            if (json.Length > 0 && json[0] == '\uFEFF') json = json[1..];
            return JsonSerializer.Deserialize<T>(json, Options)
                ?? throw new FormatException($"JSON text for {typeof(T).Name} is null, expected an object");
        }
        catch (JsonException e)
        {
            throw new FormatException($"JSON text for {typeof(T).Name} could not be read: {e.Message}", e);
        }
    }

    /// <summary>UTF-8 bytes, with or without a byte-order mark.</summary>
    public static T Read<T>(ReadOnlySpan<byte> utf8) where T : new() => Read<T>(Encoding.UTF8.GetString(StripBom(utf8)));

    /// <summary>Like <see cref="Read{T}(string)"/> but reports failure instead of throwing.</summary>
    public static bool TryRead<T>(string json, out T value, out string error) where T : new()
    {
        try
        {
            value = Read<T>(json);
            error = "";
            return true;
        }
        catch (FormatException e)
        {
            value = new T();
            error = e.Message;
            return false;
        }
    }

    static ReadOnlySpan<byte> StripBom(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes[3..] : bytes;
}
