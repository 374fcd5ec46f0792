using System.Text.Json;

namespace Pinwheel.App.Desktop;

/// <summary>
/// The start-up settings file named by --settings: a JSON object whose keys are start-up option names and whose
/// values are strings. Refusals name the file and say what is wrong in words; unknown keys become warnings.
/// </summary>
public sealed class SettingsFile
{
    public string Path { get; }
    public IReadOnlyDictionary<string, string> Values { get; }
    /// <summary>What was read but not used, for the log.</summary>
    public IReadOnlyList<string> Warnings { get; }

    SettingsFile(string path, Dictionary<string, string> values, List<string> warnings) => (Path, Values, Warnings) = (path, values, warnings);

    /// <param name="knownKeys">The options the file may set.</param>
    /// <exception cref="ArgumentException">The file cannot be read or is not a JSON object of strings; the message says which key or line.</exception>
    public static SettingsFile Read(string path, IEnumerable<string> knownKeys)
    {
        string where = $"--settings '{path}'";
        if (Directory.Exists(path)) throw new ArgumentException($"{where}: is a folder, not a settings file");
        if (!File.Exists(path)) throw new ArgumentException($"{where}: the settings file does not exist");
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // System.Text.Json counts lines and columns from zero.
            throw new ArgumentException($"{where}: not valid JSON at line {e.LineNumber + 1}, column {e.BytePositionInLine + 1}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException($"{where}: cannot be read: {e.Message}");
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new ArgumentException($"{where}: holds {Kind(root.ValueKind)}, but a settings file is a JSON object such as {{ \"data\": \"DIR\" }}");
            var known = new HashSet<string>(knownKeys, StringComparer.OrdinalIgnoreCase);
            var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            var warnings = new List<string>();
            foreach (var property in root.EnumerateObject())
            {
                if (!known.Contains(property.Name))
                {
                    warnings.Add($"the settings file '{path}' has the unknown key \"{property.Name}\", ignored (known: {string.Join(", ", known)})");
                    continue;
                }
                if (property.Value.ValueKind != JsonValueKind.String)
                    throw new ArgumentException($"\"{property.Name}\" in the settings file '{path}': must be a string, got {Kind(property.Value.ValueKind)}");
                values[property.Name] = property.Value.GetString()!;
            }
            return new SettingsFile(path, values, warnings);
        }
    }

    static string Kind(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "a string",
    };
}
