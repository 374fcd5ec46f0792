using System.Numerics;
using Pinwheel.Lua;
using Pinwheel.Rendering;
using Pinwheel.UI;

namespace Pinwheel.Shell;

/// <summary>
/// Development mode in the running app: watches the content source tree, runs a saved script again in the open
/// Lua runtime, has changed assets rebuilt and the game restarted, and shows the newest Lua error over the game
/// as a panel with its message and traceback.
///
/// A script run again keeps the runtime's state: globals keep their values unless the script sets them, a module
/// that require loaded keeps its table (the new fields are copied into it, so callers see the new functions), and
/// <c>Main</c> is not called again; the global <c>OnReload(file)</c> is, when the game has one. A changed asset
/// restarts the game (its pictures were loaded from bundles that are rebuilt), so nothing of its state is kept.
/// </summary>
public sealed class LuaDevelopmentMode : EngineSystem
{
    public const string LogCategory = "LUADEV";
    public const string PanelName = "[LuaErrorPanel]";
    /// <summary>How often the tree is looked at, in seconds of real time.</summary>
    public const double PollInterval = 0.25;

    readonly string _sourceFolder;
    readonly Func<bool>? _rebuildAssets;
    readonly Action? _restartGame;
    Dictionary<string, (long Length, long Ticks)> _stamps;
    double _nextPoll;
    LuaState? _watched;
    int _errorsSeen;
    SceneObject? _panel;
    Label? _panelText;

    /// <param name="sourceFolder">The content source tree (PACKAGE/lua/... scripts, asset sources).</param>
    /// <param name="rebuildAssets">Builds the tree's assets again; false when the build failed (it logs why).</param>
    /// <param name="restartGame">Starts the game again on the rebuilt assets.</param>
    /// <param name="builtFrom">The tree as it was looked at before the running game's assets were built
    /// (<see cref="Snapshot(string)"/>); without it, the tree as it is now. A file saved between that build and this
    /// system's start is a change like any other.</param>
    public LuaDevelopmentMode(string sourceFolder, Func<bool>? rebuildAssets = null, Action? restartGame = null,
        IReadOnlyDictionary<string, (long Length, long Ticks)>? builtFrom = null)
    {
        _sourceFolder = Path.GetFullPath(sourceFolder);
        _rebuildAssets = rebuildAssets;
        _restartGame = restartGame;
        _stamps = builtFrom is null ? Snapshot(_sourceFolder) : new Dictionary<string, (long, long)>(builtFrom, StringComparer.Ordinal);
    }

    /// <summary>The text the error panel shows now, or null while it is hidden.</summary>
    public string? PanelText => _panel is { IsDestroyed: false, ActiveSelf: true } ? _panelText?.Text : null;

    /// <summary>How many saved scripts were run again.</summary>
    public int ScriptReloads { get; private set; }

    /// <summary>How many times changed assets were rebuilt.</summary>
    public int AssetRebuilds { get; private set; }

    public override void Update()
    {
        if (Engine.Time.UnscaledTime >= _nextPoll)
        {
            _nextPoll = Engine.Time.UnscaledTime + PollInterval;
            CheckForChanges();
        }
        ShowNewErrors();
    }

    /// <summary>Looks at the tree now and acts on what changed since the last look.</summary>
    public void CheckForChanges()
    {
        var now = Snapshot(_sourceFolder);
        var changed = now.Where(f => !_stamps.TryGetValue(f.Key, out var before) || before != f.Value).Select(f => f.Key)
            .Concat(_stamps.Keys.Where(f => !now.ContainsKey(f))).Order(StringComparer.Ordinal).ToList();
        _stamps = now;
        if (changed.Count == 0) return;
        var scripts = changed.Where(f => ScriptNameOf(f) is not null && File.Exists(Path.Combine(_sourceFolder, f))).ToList();
        if (changed.Count > scripts.Count && changed.Any(f => ScriptNameOf(f) is null)) RebuildAssets(changed.Where(f => ScriptNameOf(f) is null));
        else foreach (var file in scripts) ReloadScript(ScriptNameOf(file)!);
    }

    /// <summary>"mainapp/lua/Comm/Main.lua" → "Comm/Main.lua"; null for a file that is not a script.</summary>
    static string? ScriptNameOf(string relativePath)
    {
        var parts = relativePath.Split('/');
        return parts.Length >= 3 && parts[1] == "lua" && relativePath.EndsWith(".lua", StringComparison.Ordinal) ? string.Join('/', parts[2..]) : null;
    }

    void ReloadScript(string scriptName)
    {
        if (!LuaManager.IsInited) return;
        var lua = LuaManager.Instance.Lua!;
        Log.Message(LogCategory, $"{scriptName} changed: running it again");
        HidePanel();
        ScriptReloads++;
        var done = lua.DoString(ReloadChunk(scriptName), "reload " + scriptName);
        if (done is [false]) lua.DoFile(scriptName);
        using var onReload = lua.GetFunction("OnReload");
        onReload?.Call(scriptName);
    }

    // A module require loaded is required again and its new fields copied into the table callers hold; a
    // failing reload puts the old module back. False when no require loaded the script.
    static string ReloadChunk(string scriptName)
    {
        string quoted = "\"" + scriptName.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("\n", "\\n") + "\"";
        return $$"""
            local file = {{quoted}}
            local base = file:gsub("%.lua$", "")
            for name, old in pairs(package.loaded) do
              if type(name) == "string" and (name == file or name == base or (name:gsub("%.", "/")) == base) then
                package.loaded[name] = nil
                local ok, new = pcall(require, name)
                if not ok then package.loaded[name] = old error(new, 0) end
                if type(old) == "table" and type(new) == "table" and old ~= new then
                  for k, v in pairs(new) do old[k] = v end
                  package.loaded[name] = old
                end
                return true
              end
            end
            return false
            """;
    }

    void RebuildAssets(IEnumerable<string> files)
    {
        Log.Message(LogCategory, $"assets changed ({string.Join(", ", files.Take(5))}{(files.Count() > 5 ? ", …" : "")}): rebuilding");
        if (_rebuildAssets is null)
        {
            Log.Warning(LogCategory, "this run cannot rebuild assets; restart the app to see them");
            return;
        }
        if (!_rebuildAssets()) return;
        AssetRebuilds++;
        HidePanel();
        _restartGame?.Invoke();
    }

    /// <summary>The length and time of every file of a tree that is part of the game, by path inside the tree.</summary>
    public static Dictionary<string, (long Length, long Ticks)> Snapshot(string sourceFolder)
    {
        var files = new Dictionary<string, (long, long)>(StringComparer.Ordinal);
        if (!Directory.Exists(sourceFolder)) return files;
        foreach (var file in Directory.EnumerateFiles(sourceFolder, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(sourceFolder, file).Replace('\\', '/');
            // Hidden files and the content test scripts at the root are no part of the game.
            if (relative.StartsWith('.') || relative.Contains("/.") || (!relative.Contains('/') && relative.EndsWith(".test.lua", StringComparison.Ordinal))) continue;
            var info = new FileInfo(file);
            files[relative] = (info.Length, info.LastWriteTimeUtc.Ticks);
        }
        return files;
    }

    // ---- the error panel ----

    void ShowNewErrors()
    {
        var lua = LuaManager.IsInited ? LuaManager.Instance.Lua : null;
        if (!ReferenceEquals(lua, _watched))
        {
            _watched = lua;
            _errorsSeen = 0;
            HidePanel();
        }
        if (lua is null || lua.Errors.Count == _errorsSeen || lua.Errors.Last is not { } error) return;
        _errorsSeen = lua.Errors.Count;
        ShowPanel(error);
    }

    void ShowPanel(LuaScriptError error)
    {
        if (_panel is not { IsDestroyed: false }) BuildPanel();
        _panel!.SetActive(true);
        string where = error.Context.Length > 0 ? $"(in {error.Context})\n\n" : "\n";
        _panelText!.Text = $"{error.Message}\n{where}{error.Traceback}\n\nFix the script and save it: it runs again here.";
    }

    void HidePanel()
    {
        if (_panel is { IsDestroyed: false }) _panel.SetActive(false);
    }

    void BuildPanel()
    {
        var root = new SceneObject(PanelName);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = short.MaxValue - 1;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = 0.5f;
        root.AddComponent<GraphicRaycaster>();
        SceneObject.KeepAlive(root);

        var back = Filling("Back", root.Transform, 0);
        var image = back.SceneObject.AddComponent<Image>();
        image.Color = new Color(0.12f, 0.1f, 0.2f, 0.93f);
        image.RaycastTarget = true;

        var title = Filling("Title", back, 0);
        title.AnchorMin = new Vector2(0, 1);
        title.OffsetMin = new Vector2(40, -90);
        title.OffsetMax = new Vector2(-40, -24);
        AddLabel(title, "Lua error", 40, new Color(1f, 0.55f, 0.45f), TextAnchor.UpperLeft);

        var text = Filling("Text", back, 0);
        text.OffsetMin = new Vector2(40, 24);
        text.OffsetMax = new Vector2(-40, -100);
        _panelText = AddLabel(text, "", 20, new Color(0.96f, 0.94f, 0.9f), TextAnchor.UpperLeft);
        _panel = root;
        UiSystem.Of(Engine).PlaceRootCanvases();
    }

    static RectTransform Filling(string name, Transform parent, float inset)
    {
        var rect = new SceneObject(name).AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = new Vector2(inset, inset);
        rect.OffsetMax = new Vector2(-inset, -inset);
        return rect;
    }

    static Label AddLabel(RectTransform rect, string text, int size, Color color, TextAnchor alignment)
    {
        var label = rect.SceneObject.AddComponent<Label>();
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        label.SupportRichText = false;
        label.Text = text;
        return label;
    }

    public override void Dispose()
    {
        if (_panel is { IsDestroyed: false } && !Engine.IsDisposed) SceneObject.Destroy(_panel);
    }
}
