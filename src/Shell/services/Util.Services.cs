using System.Globalization;
using System.Reflection;
using Pinwheel.Content;
using Pinwheel.IO;
using Pinwheel.Platform;
using Pinwheel.Rendering;
using Pinwheel.UI;

namespace Pinwheel.Shell;

/// <summary>Conversions, scene lookups, files, textures, platform tests, logging and the Lua runtime's helpers.</summary>
public static partial class Util
{
    // Numbers round to the nearest integer with ties to even; texts are read in the invariant culture.
    public static int Int(object? o) => Convert.ToInt32(o, CultureInfo.InvariantCulture);

    public static long Long(object? o) => Convert.ToInt64(o, CultureInfo.InvariantCulture);

    /// <summary>The value as a float rounded to 2 decimal places, ties to even.</summary>
    public static float Float(object? o) => (float)Math.Round(Convert.ToDouble(Convert.ToSingle(o, CultureInfo.InvariantCulture)), 2, MidpointRounding.ToEven);

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public static int RandomInt(int min, int max) => max <= min ? min : System.Random.Shared.Next(min, max);

    /// <summary>A float in [min, max].</summary>
    public static float Random(float min, float max) => min + (float)System.Random.Shared.NextDouble() * (max - min);

    /// <summary>The text after the last "_" ("7" for "abc_12_7"), the whole text without one.</summary>
    public static string Uid(string uid) => uid[(uid.LastIndexOf('_') + 1)..];

    public static string GUID() => Guid.NewGuid().ToString();

    /// <summary>Milliseconds since 1970-01-01 00:00 UTC.</summary>
    public static string GetTimeString() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture);

    /// <summary>The descendant at the slash-separated path below <paramref name="go"/>, or null.</summary>
    public static SceneObject? Child(SceneObject? go, string subnode) => Child(go?.Transform, subnode);

    public static SceneObject? Child(Transform? go, string subnode) => go?.Find(subnode)?.SceneObject;

    /// <summary>The object at the path searched from <paramref name="go"/>'s parent, or null.</summary>
    public static SceneObject? Peer(SceneObject? go, string subnode) => Peer(go?.Transform, subnode);

    public static SceneObject? Peer(Transform? go, string subnode) => go?.Parent?.Find(subnode)?.SceneObject;

    public static T? Get<T>(SceneObject? go, string subnode) where T : class => Child(go, subnode)?.GetComponent<T>();

    public static T? Get<T>(Transform? go, string subnode) where T : class => Child(go, subnode)?.GetComponent<T>();

    public static T? Get<T>(Component? go, string subnode) where T : class => Child(go?.Transform, subnode)?.GetComponent<T>();

    /// <summary>Replaces every component T of the object with one new one.</summary>
    public static T Add<T>(SceneObject go) where T : Component, new()
    {
        // At once, not at the end of the frame, so the new one is the only T that lookups find.
        foreach (var old in go.GetComponents<T>()) EngineObject.DestroyImmediate(old);
        return go.AddComponent<T>();
    }

    /// <summary>Switches a behaviour (a renderer too) on or off.</summary>
    public static void Enable(Behaviour? behaviour, bool enable)
    {
        if (behaviour is not null) behaviour.Enabled = enable;
    }

    public static bool HaveDirectory(string dir) => Directory.Exists(dir);

    public static void DeleteDirectory(string folder, bool recursive)
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive);
    }

    public static bool HaveFile(string path) => File.Exists(path);

    public static void DeleteFile(string file)
    {
        if (File.Exists(file)) File.Delete(file);
    }

    public static string GetFileText(string textFile) => File.ReadAllText(textFile);

    /// <summary>Writes the file, creating its folder when missing.</summary>
    public static void WriteBytes(string file, byte[] bytes)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (folder is not null) Directory.CreateDirectory(folder);
        File.WriteAllBytes(file, bytes);
    }

    /// <summary>Destroys every child of the transform, last child first.</summary>
    public static void ClearChild(Transform? go)
    {
        if (go is null) return;
        for (int i = go.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(go.GetChild(i).SceneObject);
    }

    /// <summary>A new texture of the rectangle's size holding the render texture's pixels inside it (origin bottom left).</summary>
    public static Texture2D? RenderTextureToTexture2D(RenderTexture? rt, Rect rect)
    {
        if (rt is null) return null;
        var area = new RectInt((int)Math.Round(rect.X), (int)Math.Round(rect.Y), (int)Math.Round(rect.Width), (int)Math.Round(rect.Height));
        var texture = new Texture2D(area.Width, area.Height, TextureFormat.ARGB32, mipmaps: false);
        var previous = RenderTexture.Active;
        RenderTexture.Active = rt;
        try
        {
            texture.ReadPixels(area, 0, 0);
        }
        finally
        {
            RenderTexture.Active = previous;
        }
        texture.Apply();
        return texture;
    }

    public static void SaveRenderTexture(string file, RenderTexture? rt)
    {
        if (rt is null) return;
        var copy = RenderTextureToTexture2D(rt, new Rect(0, 0, rt.Width, rt.Height))!;
        try
        {
            WriteBytes(file, copy.EncodeToPng());
        }
        finally
        {
            EngineObject.Destroy(copy);
        }
    }

    public static void SaveTexture2D(string file, Texture2D? t)
    {
        if (t is not null) WriteBytes(file, t.EncodeToPng());
    }

    /// <summary>The picture of the data-folder file, else of the packaged-assets file; null when neither exists.</summary>
    public static Texture2D? LoadTexture2D(string relativePath, bool readOnly)
    {
        string path = Folders.DataFolder + "/" + relativePath;
        if (!File.Exists(path)) path = Folders.PackagedAssetsFolder + "/" + relativePath;
        if (!File.Exists(path)) return null;
        var texture = new Texture2D(2, 2, TextureFormat.ARGB32, mipmaps: false) { Name = Path.GetFileNameWithoutExtension(path) };
        if (texture.LoadImage(File.ReadAllBytes(path), markNonReadable: readOnly)) return texture;
        Pinwheel.Log.Warning($"Util>> {path} is not a picture");
        EngineObject.Destroy(texture);
        return null;
    }

    public static bool IsMobile() => PlatformInfo.IsMobile;
    public static bool IsAndroid() => PlatformInfo.Kind == PlatformKind.Android;
    public static bool IsIOS() => PlatformInfo.Kind == PlatformKind.IOS;
    public static bool IsEditor() => PlatformInfo.IsEditor;

    public static void Log(string str) => Pinwheel.Log.Message(str);
    public static void LogWarning(string str) => Pinwheel.Log.Warning(str);
    public static void LogError(string str) => Pinwheel.Log.Error(str);

    /// <summary>Calls the Lua function module.func; null without a Lua runtime.</summary>
    public static object?[]? CallMethod(string module, string func, params object?[] args) =>
        LuaManager.IsInited ? LuaManager.Instance.CallFunction(module + "." + func, args) : null;

    /// <summary>A full managed collection, the built-in resources no one holds any more unloaded, then a Lua collection.</summary>
    public static void ClearMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        if (Engine.Current is { } engine) ContentLibrary.Of(engine).Builtins?.UnloadUnused();
        if (LuaManager.IsInited) LuaManager.Instance.LuaGC();
    }

    const BindingFlags AnyInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Unsubscribes every handler of the object's event of that name (through the event's backing field).</summary>
    public static void ClearEvents(object? obj, string eventName)
    {
        if (obj is null) return;
        for (var type = obj.GetType(); type is not null; type = type.BaseType)
        {
            // Only the field behind a declared event: nothing else of the object can be reached by name.
            if (type.GetEvent(eventName, AnyInstance | BindingFlags.DeclaredOnly) is null) continue;
            if (type.GetField(eventName, AnyInstance | BindingFlags.DeclaredOnly) is { } field && typeof(Delegate).IsAssignableFrom(field.FieldType))
                field.SetValue(obj, null);
            return;
        }
    }

    public static void ClearAllEvents(object? obj)
    {
        if (obj is null) return;
        foreach (var e in obj.GetType().GetEvents(AnyInstance)) ClearEvents(obj, e.Name);
    }

    /// <summary>The engine's built-in font.</summary>
    public static Font? GetDefaultFont() => Font.Default;

    public static bool CheckEnvironment() => true;

    /// <summary>0: the checks of the development editor's files have nothing to look at outside it, and there is none here.</summary>
    public static int CheckRuntimeFile() => 0;
}
