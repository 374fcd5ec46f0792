/*
 * Builds animation clips from JSON in two steps: Decode parses the bytes into a JSON element, and
 * Create passes that element to Read, which checks it and assembles curves, sprite tracks and
 * events. Items walks each list and hands out every entry together with its place, such as
 * "curves[0].keys[2]", which the small value readers put into their error messages. Mistakes they
 * find are thrown as ContentFormatException, while a sprite that cannot be resolved is only logged
 * and leaves an empty frame.
 */
using System.Text.Json;
using Pinwheel.Content;
using Pinwheel.Rendering;
using Pinwheel.Tweening;

namespace Pinwheel.Animation;

/// <summary>
/// "animation" (files "NAME.anim.json"): one clip, named after the asset, as JSON:
/// <code>
/// {"wrap": "loop",                      // or "once" (the default)
///  "length": 1.0,                       // optional: else the time of the last key or event
///  "curves": [{"path": "arm", "property": "rotation.z",
///              "keys": [[0, 0, "InOutSine"], [0.5, 30], {"time": 1, "value": 0}]}],
///  "sprites": [{"path": "", "keys": [{"time": 0, "sprite": {"$asset": "hero", "$subAsset": "walk1"}}]}],
///  "events": [{"time": 0.5, "name": "OnStep", "argument": "left"}]}
/// </code>
/// A key is [time, value, ease?] or {"time", "value", "ease"?}; an ease is a tween ease name (Linear by default)
/// and shapes the way to the next key. Properties are those of <see cref="AnimationCurveBinding"/>. Sprite
/// references take the forms of templates ("$asset" with optional "$bundle" and "$subAsset", or "$builtin"); one
/// that cannot be found is reported and shows no sprite. Any other mistake fails the clip with its place.
/// </summary>
public sealed class AnimationClipLoader : AssetLoader
{
    /// <summary>
    /// Allows comments and trailing commas, which strict JSON parsing would refuse.
    /// </summary>
    static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    static readonly string[] Keys = ["wrap", "length", "curves", "sprites", "events"];

    public override string TypeName => AssetTypeNames.Animation;
    public override Type AssetClass => typeof(AnimationClip);

    public override object Decode(AssetData data)
    {
        try
        {
            using var document = JsonDocument.Parse(data.Bytes, Options);
            // The clone is needed because the document is disposed on return, and elements still
            // tied to it could no longer be read.
            return document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            // The exception counts lines from 0, hence the + 1. Cutting at " Path:" drops the
            // position details that the JSON library appends to its message.
            throw new ContentFormatException($"the clip is not valid JSON (line {e.LineNumber + 1}): {e.Message.Split(" Path:")[0]}", e);
        }
    }

    public override object Create(object decoded, AssetData data) =>
        Read((JsonElement)decoded, data.Name, new ClipReferences(new AssetReferences(data.Library, data.BundleName, $"clip \"{data.Name}\"")), data.Source);

    /// <summary>Reads a clip from its JSON; sprites resolve through <paramref name="references"/>.</summary>
    public static AnimationClip Read(JsonElement root, string name, IReferenceResolver references, string source = "")
    {
        if (root.ValueKind != JsonValueKind.Object) throw new ContentFormatException("a clip is one JSON object");
        foreach (var property in root.EnumerateObject())
            if (!Keys.Contains(property.Name)) throw new ContentFormatException($"unknown key \"{property.Name}\" (allowed: {string.Join(", ", Keys)})");
        var wrap = AnimationWrapMode.Once;
        // The kind is tested first because GetString throws its own exception on numbers and
        // objects.
        if (root.TryGetProperty("wrap", out var w))
            wrap = w.ValueKind == JsonValueKind.String && w.GetString() is "loop" or "once"
                ? (w.GetString() == "loop" ? AnimationWrapMode.Loop : AnimationWrapMode.Once)
                : throw new ContentFormatException("\"wrap\" is \"loop\" or \"once\"");
        // 0 stands for "not given", whether the key is missing or written as 0. The clip then
        // takes its latest key or event time: curves ending at 1 and an event at 1.5 give 1.5.
        float length = root.TryGetProperty("length", out var l) ? Number(l, "\"length\"") : 0;
        if (length < 0) throw new ContentFormatException("\"length\" is not negative");

        var curves = new List<AnimationCurveBinding>();
        foreach (var (curve, at) in Items(root, "curves"))
        {
            // An empty path means the animated object itself. The null fallback makes "property"
            // required.
            string path = Text(curve, "path", at, ""), property = Text(curve, "property", at, null);
            // Items and Select are lazy, so ToList is what parses the keys and raises their
            // errors. A missing "keys" yields nothing and is caught by the count below. The keys
            // may come in any order, as the curve sorts them by time.
            var keys = Items(curve, "keys", at).Select(k => Key(k.Item, k.At)).ToList();
            if (keys.Count == 0) throw new ContentFormatException($"{at}: \"keys\" has no key");
            curves.Add(new AnimationCurveBinding(path, property, new AnimationCurve(keys)));
        }
        var sprites = new List<SpriteTrack>();
        foreach (var (track, at) in Items(root, "sprites"))
        {
            var keys = new List<SpriteKey>();
            foreach (var (key, keyAt) in Items(track, "keys", at))
            {
                float time = key.TryGetProperty("time", out var t) ? Number(t, keyAt + ".time") : throw new ContentFormatException($"{keyAt}: a sprite key has a \"time\"");
                if (!key.TryGetProperty("sprite", out var reference)) throw new ContentFormatException($"{keyAt}: a sprite key has a \"sprite\"");
                // An unresolved reference gives null, and its key is still added. Were it dropped,
                // the previous frame would stay on screen through that time.
                var sprite = FieldValues.Convert(reference, typeof(Sprite), references, out var problem) as Sprite;
                if (problem is not null) Log.Warning(ContentLibrary.LogCategory, $"{source}: clip \"{name}\": {keyAt}: {problem}; that frame shows no sprite");
                keys.Add(new SpriteKey(time, sprite));
            }
            if (keys.Count == 0) throw new ContentFormatException($"{at}: \"keys\" has no key");
            sprites.Add(new SpriteTrack(Text(track, "path", at, ""), keys));
        }
        var events = new List<AnimationEvent>();
        foreach (var (e, at) in Items(root, "events"))
        {
            // Events need a time and a name, while a missing argument becomes an empty text. The
            // clip sorts them by time, so their order in the list is free.
            float time = e.TryGetProperty("time", out var t) ? Number(t, at + ".time") : throw new ContentFormatException($"{at}: an event has a \"time\"");
            events.Add(new AnimationEvent(time, Text(e, "name", at, null), Text(e, "argument", at, "")));
        }
        return new AnimationClip(name, length, wrap, curves, sprites, events);
    }

    /// <summary>
    /// Accepts both forms of a curve key and checks the JSON kind itself, because Items lets
    /// entries of "keys" through unchecked. A bare [0.5, 30] gets the Linear ease.
    /// </summary>
    static AnimationKey Key(JsonElement key, string at)
    {
        if (key.ValueKind == JsonValueKind.Array)
        {
            int n = key.GetArrayLength();
            if (n is < 2 or > 3) throw new ContentFormatException($"{at}: a key is [time, value] or [time, value, ease]");
            return new AnimationKey(Number(key[0], at + "[0]"), Number(key[1], at + "[1]"), n == 3 ? EaseOf(key[2], at) : Ease.Linear);
        }
        if (key.ValueKind != JsonValueKind.Object) throw new ContentFormatException($"{at}: a key is [time, value, ease?] or {{\"time\", \"value\", \"ease\"?}}");
        if (!key.TryGetProperty("time", out var t) || !key.TryGetProperty("value", out var v)) throw new ContentFormatException($"{at}: a key has \"time\" and \"value\"");
        return new AnimationKey(Number(t, at + ".time"), Number(v, at + ".value"), key.TryGetProperty("ease", out var e) ? EaseOf(e, at) : Ease.Linear);
    }

    /// <summary>
    /// Names match in exact case, so "linear" is refused. TryParse also accepts digits in a text,
    /// and IsDefined turns away numbers that belong to no ease.
    /// </summary>
    static Ease EaseOf(JsonElement value, string at) =>
        value.ValueKind == JsonValueKind.String && Enum.TryParse<Ease>(value.GetString(), false, out var ease) && Enum.IsDefined(ease)
            ? ease
            : throw new ContentFormatException($"{at}: unknown ease {value.GetRawText()} (one of {string.Join(", ", Enum.GetNames<Ease>())})");

    /// <summary>
    /// The kind is tested first because TryGetSingle throws on anything but a number. Values beyond
    /// 10 million either way fail with the same message as a wrong kind; negative ones pass, so
    /// Read checks the length's sign itself.
    /// </summary>
    static float Number(JsonElement value, string at) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) && float.IsFinite(f) && f >= -1e7f && f <= 1e7f
            ? f
            : throw new ContentFormatException($"{at} is not a number");

    /// <summary>
    /// The fallback covers only an absent key; a JSON null or a number is an error. A null fallback
    /// marks the key as required.
    /// </summary>
    static string Text(JsonElement item, string key, string at, string? fallback)
    {
        if (!item.TryGetProperty(key, out var value))
            return fallback ?? throw new ContentFormatException($"{at}: \"{key}\" is missing");
        return value.ValueKind == JsonValueKind.String ? value.GetString()! : throw new ContentFormatException($"{at}.{key} is not a text");
    }

    /// <summary>
    /// As an iterator it does nothing until enumerated, so a bad entry throws only when the loop
    /// reaches it. A missing list counts as an empty one.
    /// </summary>
    static IEnumerable<(JsonElement Item, string At)> Items(JsonElement parent, string key, string at = "")
    {
        // Places nest by passing the parent's place: "curves[0]" and "keys" give "curves[0].keys",
        // then "curves[0].keys[2]" for the third key, as indexes start at 0.
        string place = at.Length == 0 ? key : $"{at}.{key}";
        if (!parent.TryGetProperty(key, out var list)) yield break;
        if (list.ValueKind != JsonValueKind.Array) throw new ContentFormatException($"\"{place}\" is a list");
        int i = 0;
        foreach (var item in list.EnumerateArray())
        {
            var itemAt = $"{place}[{i++}]";
            // Entries of "keys" are exempt because a curve key may be an array.
            if (item.ValueKind != JsonValueKind.Object && key != "keys") throw new ContentFormatException($"{itemAt} is an object");
            yield return (item, itemAt);
        }
    }

    // A clip refers to assets only; no objects.
    sealed class ClipReferences(AssetReferences assets) : IReferenceResolver
    {
        public SceneObject? FindObject(string path) => null;
        public AssetReferences Assets => assets;
    }
}
