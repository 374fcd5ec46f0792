namespace Pinwheel.Rendering;

/// <summary>
/// Named drawing layers of the world: renderers draw by layer order, then by their order in the layer.
/// "Default" always exists (id 0). The list is process-wide, as content defines it once.
/// </summary>
public static class SortingLayer
{
    public sealed record Layer(string Name, int Id, int Value);

    static readonly object Gate = new();
    static Layer[] _layers = [new("Default", 0, 0)];

    public static IReadOnlyList<Layer> Layers => _layers;

    /// <summary>Adds a layer drawn after every existing one, or returns the existing layer of that name.</summary>
    public static Layer Add(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (Gate)
        {
            var existing = Array.Find(_layers, l => l.Name == name);
            if (existing != null) return existing;
            var layer = new Layer(name, _layers.Max(l => l.Id) + 1, _layers.Length);
            _layers = [.. _layers, layer];
            return layer;
        }
    }

    /// <summary>Replaces the layers with these names in drawing order ("Default" is kept where listed, or first).</summary>
    public static void Define(IEnumerable<string> namesInOrder)
    {
        var names = namesInOrder.Distinct().ToList();
        if (!names.Contains("Default")) names.Insert(0, "Default");
        lock (Gate)
        {
            int nextId = 1;
            _layers = names.Select((n, i) => new Layer(n, n == "Default" ? 0 : nextId++, i)).ToArray();
        }
    }

    /// <summary>Only "Default" again (<see cref="ProcessState.Reset"/>).</summary>
    internal static void Reset()
    {
        lock (Gate) _layers = [new("Default", 0, 0)];
    }

    /// <returns>The layer's id, or -1 when there is no such layer.</returns>
    public static int NameToId(string name) => ByName(name)?.Id ?? -1;
    public static string IdToName(int id) => ById(id)?.Name ?? "";
    /// <summary>The drawing position of a layer (0 for unknown ones, like "Default").</summary>
    public static int GetLayerValueFromId(int id) => ById(id)?.Value ?? 0;
    public static int GetLayerValueFromName(string name) => ByName(name)?.Value ?? 0;

    // Plain loops: the draw list asks once per renderer per frame, and must not allocate.
    static Layer? ById(int id)
    {
        foreach (var l in _layers) if (l.Id == id) return l;
        return null;
    }

    static Layer? ByName(string name)
    {
        foreach (var l in _layers) if (l.Name == name) return l;
        return null;
    }
}
