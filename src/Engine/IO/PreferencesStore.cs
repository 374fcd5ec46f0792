using System.Text.Json;

namespace Pinwheel.IO;

/// <summary>
/// Small typed values that survive restarts, kept in one JSON file. Changes live in memory until <see cref="Save"/>,
/// which writes a temporary file beside the real one and moves it over, so a crash mid-save leaves the old file
/// intact. A key holds one value of one type; reading it as another type gives the default.
/// </summary>
public sealed class PreferencesStore
{
    /// <summary>Added to the file's path for the temporary file a save writes before moving it over.</summary>
    public const string TemporarySuffix = ".tmp";

    readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public string FilePath { get; }

    public bool HasUnsavedChanges { get; private set; }

    /// <summary>Opens the store kept at <paramref name="filePath"/>, reading it if it exists.</summary>
    /// <exception cref="InvalidDataException">The file exists but is not a preferences file.</exception>
    public PreferencesStore(string filePath)
    {
        FilePath = filePath;
        if (File.Exists(filePath)) Load(File.ReadAllBytes(filePath));
    }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? throw new ArgumentNullException(nameof(value)));

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) => HasUnsavedChanges |= _values.Remove(key);

    public void DeleteAll()
    {
        HasUnsavedChanges |= _values.Count > 0;
        _values.Clear();
    }

    /// <summary>Writes every value now (atomically: temporary file, then a move over the old file).</summary>
    public void Save()
    {
        FileSystem.CreateParentFolder(FilePath);
        string temporary = FilePath + TemporarySuffix;
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                Write(writer);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, FilePath, overwrite: true);
        HasUnsavedChanges = false;
    }

    void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        HasUnsavedChanges = true;
    }

    // { "key": { "int": 3 }, "other": { "float": 0.5 }, "name": { "string": "x" } }
    void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        foreach (var (key, value) in _values.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            writer.WriteStartObject(key);
            switch (value)
            {
                case int i: writer.WriteNumber("int", i); break;
                case float f: writer.WriteNumber("float", f); break;
                case string s: writer.WriteString("string", s); break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
    }

    void Load(byte[] bytes)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes);
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                var typed = entry.Value.EnumerateObject().Single();
                _values[entry.Name] = typed.Name switch
                {
                    "int" => typed.Value.GetInt32(),
                    "float" => typed.Value.GetSingle(),
                    "string" => typed.Value.GetString()!,
                    _ => throw new InvalidDataException($"unknown value type '{typed.Name}' of key '{entry.Name}'"),
                };
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or InvalidDataException)
        {
            throw new InvalidDataException($"'{FilePath}' is not a preferences file: {e.Message}", e);
        }
    }
}
