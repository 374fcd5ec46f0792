using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Xml;
using Pinwheel.IO;
using Pinwheel.Net;
using Pinwheel.Rendering;

namespace Pinwheel.Shell;

public sealed partial class ResManager
{
    /// <summary>Reverses the array in place and returns it: scrambles a file and unscrambles its copy.</summary>
    public static byte[] ReverseBytes(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Array.Reverse(bytes);
        return bytes;
    }

    /// <summary>One sprite of an atlas description: its name and its rectangle measured from the picture's top left.</summary>
    public readonly record struct AtlasFrame(string Name, float X, float Y, float Width, float Height);

    /// <summary>
    /// Reads an atlas description: a root element "TextureAtlas" whose child elements, whatever their names, each
    /// give "name", "x", "y", "width" and "height". Numbers are read the same on every device (invariant culture).
    /// </summary>
    /// <exception cref="FormatException">The text is not such a description; the message says where.</exception>
    public static List<AtlasFrame> ParseAtlas(string description)
    {
        var document = new XmlDocument { XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(new StringReader(description), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            document.Load(reader);
        }
        catch (XmlException e)
        {
            throw new FormatException("not a readable XML document: " + e.Message, e);
        }
        var root = document.DocumentElement ?? throw new FormatException("the document has no root element");
        var frames = new List<AtlasFrame>();
        foreach (XmlNode node in root.ChildNodes)
        {
            if (node is not XmlElement element) continue;
            string name = element.GetAttribute("name");
            frames.Add(new AtlasFrame(name, Number(element, "x", name), Number(element, "y", name), Number(element, "width", name), Number(element, "height", name)));
        }
        return frames;
    }

    static float Number(XmlElement element, string attribute, string name) =>
        float.TryParse(element.GetAttribute(attribute), NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value)
            ? value
            : throw new FormatException($"sprite \"{name}\" ({element.Name}): \"{attribute}\" is \"{element.GetAttribute(attribute)}\", not a number");

    // Answers the request itself, as success or failure.
    IEnumerator LoadAtlas(string description, Request request)
    {
        var asset = request.Asset;
        List<AtlasFrame> frames;
        try
        {
            frames = ParseAtlas(description);
        }
        catch (FormatException e)
        {
            Log.Warning(LogPrefix + "atlas " + asset.pathName + "->" + asset.url + ": " + e.Message);
            Failed(request);
            yield break;
        }
        int dot = asset.url.LastIndexOf(".xml", StringComparison.OrdinalIgnoreCase);
        string pictureUrl = GetPath(asset) + asset.url[..dot] + ".png" + asset.url[(dot + 4)..];

        bool scrambledFirst = priorityLoadEncrypted;
        var picture = PictureFile.Decode(() => ReadEitherForm(pictureUrl, scrambledFirst, !scrambledFirst));
        yield return picture;
        var texture = picture.CreateTexture(FileNameOf(pictureUrl), !asset.textureReadonly, TextureWrapMode.Clamp);
        if (texture is null)
        {
            var reading = new ResponsePicture(pictureUrl, scrambledFirst);
            yield return reading;
            texture = reading.Picture?.CreateTexture(FileNameOf(pictureUrl), !asset.textureReadonly, TextureWrapMode.Clamp);
        }
        if (texture is null)
        {
            Log.Warning(LogPrefix + "atlas " + asset.pathName + "->" + asset.url + ": no picture " + pictureUrl);
            Failed(request);
            yield break;
        }
        asset.texture = texture;
        foreach (var frame in frames)
        {
            var rect = new Rect(frame.X, texture.Height - frame.Height - frame.Y, frame.Width, frame.Height);
            string name = frame.Name.Replace('/', '_');
            Sprite sprite;
            try
            {
                sprite = Sprite.Create(texture, rect, new Vector2(0.5f, 0.5f), 100, 1, asset.meshType);
            }
            catch (ArgumentException e)
            {
                Log.Warning(LogPrefix + "atlas " + asset.url + ": sprite \"" + frame.Name + "\" left out: " + e.Message);
                continue;
            }
            sprite.Name = name;
            if (asset.sprites.Remove(name, out var replaced)) EngineObject.DestroyImmediate(replaced);
            asset.sprites[name] = sprite;
        }
        Succeeded(request);
    }

    /// <summary>Worker: the first form of the file, else the second; which one was read says whether it is scrambled.</summary>
    static (byte[]? Bytes, bool Scrambled) ReadEitherForm(string url, bool firstScrambled, bool secondScrambled)
    {
        if (ReadFile(firstScrambled ? url + ScrambledSuffix : url) is { } first) return (first, firstScrambled);
        return (ReadFile(secondScrambled ? url + ScrambledSuffix : url), secondScrambled);
    }

    /// <summary>
    /// A picture through the URL reader: one form of the file, then, after an error, the other; decoded off the main
    /// thread. <see cref="Picture"/> stays null when both reads failed; <see cref="Url"/> is the one last asked.
    /// </summary>
    sealed class ResponsePicture : WaitCondition
    {
        readonly bool _secondScrambled;
        readonly string _url;
        UrlReader? _reader;
        bool _second;

        public ResponsePicture(string url, bool scrambledFirst)
        {
            _url = url;
            _secondScrambled = !scrambledFirst;
            Url = scrambledFirst ? url + ScrambledSuffix : url;
            _reader = UrlReader.Read(Url);
        }

        public string Url { get; private set; }
        public PictureFile? Picture { get; private set; }
        public bool Failed { get; private set; }

        public override bool KeepWaiting
        {
            get
            {
                if (Picture is not null) return Picture.KeepWaiting;
                if (_reader is null) return false;
                if (!_reader.IsDone) return true;
                if (_reader.Error is not null)
                {
                    _reader.Dispose();
                    _reader = null;
                    if (_second)
                    {
                        Failed = true;
                        return false;
                    }
                    _second = true;
                    Url = _secondScrambled ? _url + ScrambledSuffix : _url;
                    _reader = UrlReader.Read(Url);
                    return true;
                }
                bool scrambled = _second ? _secondScrambled : !_secondScrambled;
                Picture = PictureFile.Decode(_reader.Bytes, scrambled);
                _reader.Dispose();
                _reader = null;
                return Picture.KeepWaiting;
            }
        }
    }

    /// <summary>
    /// Loads a picture as a texture that the caller owns (nothing is cached): from the data folder when a plain or
    /// scrambled copy is there, else from the packaged-assets folder. <paramref name="isAsyncInIOS"/> has no effect.
    /// </summary>
    public void LoadTexture2DFromStreamingAsset(string url, Action<Texture2D>? onLoaded, bool isAsyncInIOS = false, bool readOnly = true,
        Action<string>? onLoadFailed = null, bool useSearchPath = true)
    {
        ArgumentNullException.ThrowIfNull(url);
        string prefix = useSearchPath ? searchPath : "";
        if (!SafePath.TryCombine(Folders.DataFolder, prefix + url, out _))
        {
            Log.Warning(LogPrefix + "refused URL \"" + url + "\": it names no file below the content folders");
            Guarded(() => onLoadFailed?.Invoke(url), "onLoadFailed");
            return;
        }
        string baseUrl = ExistsInDataFolder(prefix + url) ? persistentDataPath : streamingAssetPath;
        StartTask(LoadTextureTask(baseUrl + prefix + url, onLoaded, readOnly, onLoadFailed));
    }

    IEnumerator LoadTextureTask(string url, Action<Texture2D>? onLoaded, bool readOnly, Action<string>? onLoadFailed)
    {
        var reading = new ResponsePicture(url, priorityLoadEncrypted);
        yield return reading;
        if (reading.Failed)
        {
            Warn(LogPrefix + "LoadTexture2DFromStreamingAsset Fail:" + url);
            Guarded(() => onLoadFailed?.Invoke(url), "onLoadFailed");
            yield break;
        }
        if (onLoaded is null) yield break;
        var texture = reading.Picture?.CreateTexture(FileNameOf(url), !readOnly, TextureWrapMode.Clamp);
        if (texture is null)
        {
            Warn(LogPrefix + "LoadTexture2DFromStreamingAsset Fail:" + url + " (" + reading.Picture?.Failure + ")");
            Guarded(() => onLoadFailed?.Invoke(url), "onLoadFailed");
            yield break;
        }
        Guarded(() => onLoaded(texture), "onLoaded");
    }

    /// <summary>The same picture as a sprite over the whole texture at <paramref name="pivot"/>, 100 pixels per unit, no extrusion.</summary>
    public void LoadSpriteFromStreamingAsset(string url, Action<Sprite>? onLoaded, Vector2 pivot, bool isAsyncInIOS = false,
        Action<string>? onLoadFailed = null, bool useSearchPath = true, SpriteMeshType meshType = SpriteMeshType.FullRect)
    {
        LoadTexture2DFromStreamingAsset(url, onLoaded is null ? null : texture =>
            onLoaded(Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), pivot, 100, 0, meshType)),
            isAsyncInIOS, readOnly: false, onLoadFailed, useSearchPath);
    }
}
