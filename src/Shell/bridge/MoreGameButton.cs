/*
 * Runs a promotion button whose pictures come from files named by the native side. OnStart finds
 * the child images and registers the object's name, then calls Show, as do a later OnEnable and
 * the native message that downloads have finished. Show refreshes the artwork, reads the icon
 * paths again and restarts the IconCycle task, so one cycle at a time changes the icon. That cycle
 * sets _shownIndex, which OnTap reads to report the icon that was tapped. Loaded icons stay in
 * _spriteCache across restarts.
 */
using System.Collections;
using System.Numerics;
using Pinwheel.Audio;
using Pinwheel.Content;
using Pinwheel.IO;
using Pinwheel.Rendering;
using Pinwheel.Tweening;
using Pinwheel.UI;

namespace Pinwheel.Shell;

/// <summary>
/// The button that advertises the maker's other apps: the native cross-promotion manager downloads its artwork
/// and the app icons to files and reports their paths; the button shows the artwork and cycles the icons, fading
/// from one to the next every five seconds in random order, and reports which icon is shown and which was tapped.
/// Lives on the template "[MoreGameButton]" with the children "BgImage", "FrontImage" and "IconButton".
/// </summary>
public sealed class MoreGameButton : Behaviour
{
    public const string ObjectName = "[MoreGameButton]";
    const string Prefix = ">>>>>>";
    const float FadeSeconds = 0.3f;
    const double IconSeconds = 5;

    /// <summary>Played at the main camera on a tap, when set.</summary>
    public AudioClip? clickSound;
    /// <summary>Material of the background and icon images.</summary>
    public Material? material;
    public UiEvent? OnMoreGameAppear = new();
    public UiEvent? OnMoreGameDisappear = new();
    /// <summary>Raised on a tap when there is no indexed tap event.</summary>
    public UiEvent? OnMoreGameButtonClicked = new();
    /// <summary>When set, a tap raises only this, with the index of the icon shown.</summary>
    public UnityEventWithInt? OnMoreGameButtonClickedWithIndex;

    List<string>? _iconPaths;
    /// <summary>
    /// Position in _iconPaths, and the number reported to the native side. Show and OnDisable set
    /// it back to -1, so the first draw of a new cycle may pick any icon, even the one last seen.
    /// </summary>
    int _shownIndex = -1;
    readonly List<(string Path, Sprite Sprite)> _spriteCache = new();
    GameTask? _iconCycle;
    /// <summary>
    /// Set at the end of OnStart; until then OnEnable must not call Show, because the child images
    /// have not been looked up.
    /// </summary>
    bool _started;
    Image? _bgImage, _frontImage, _iconImage;

    /// <summary>The index of the icon shown; -1 before the first.</summary>
    public int shownIndex => _shownIndex;

    /// <summary>Creates the built-in template "[MoreGameButton]" at local position zero and scale one.</summary>
    public static SceneObject? ShowMoreGameBtn()
    {
        var template = ContentLibrary.Current?.Builtins?.Load<ObjectTemplate>(ObjectName);
        if (template is null)
        {
            Log.Warning($"{Prefix}no built-in template \"{ObjectName}\"");
            return null;
        }
        var button = template.Instantiate();
        button.Transform.LocalPosition = Vector3.Zero;
        button.Transform.LocalScale = Vector3.One;
        return button;
    }

    /// <summary>
    /// OnStart gives this same name to the native side as the receiver of its messages, so the
    /// object has to carry it whatever the template copy was called.
    /// </summary>
    protected override void OnCreate() => SceneObject.Name = ObjectName;

    protected override void OnStart()
    {
        var hub = PluginManager.Instance;
        hub.analyticsPlugin.SendEvent("moregame_show", new Dictionary<string, string> { ["show"] = "yes" });
        _bgImage = ChildImage("BgImage");
        if (_bgImage is not null)
        {
            _bgImage.Material = material;
            // Alpha 0 keeps the background invisible until UpdateArtwork has a picture and turns
            // it white.
            _bgImage.Color = new Color(1, 1, 1, 0);
        }
        _frontImage = ChildImage("FrontImage");
        if (_frontImage is not null)
        {
            _frontImage.RaycastTarget = false;
            _frontImage.Color = new Color(1, 1, 1, 0);
            _frontImage.SceneObject.SetActive(false);
        }
        hub.moreGame.setGameObjectNameForMGM(ObjectName);
        _iconImage = ChildImage("IconButton");
        if (_iconImage is not null)
        {
            _iconImage.SceneObject.GetComponent<Button>()?.OnClick.AddListener(OnTap);
            // Taps are ignored until IconCycle has put a first picture on the icon and turns this
            // back on.
            _iconImage.RaycastTarget = false;
            _iconImage.Material = material;
            var rect = _iconImage.RectTransform;
            rect.LocalScale = Vector3.One;
            rect.LocalPosition = Vector3.Zero;
            rect.AnchoredPosition = Vector2.Zero;
        }
        _started = true;
        Show();
    }

    protected override void OnEnable()
    {
        if (_started) Show();
    }

    protected override void OnDisable()
    {
        StopTask(_iconCycle);
        _iconCycle = null;
        _shownIndex = -1;
    }

    protected override void OnDestroy() => StopAllTasks();

    Image? ChildImage(string name) => Transform.Find(name)?.SceneObject.GetComponent<Image>();

    // ---- native messages ----

    public void OnMoreGameDownloadImagesFinished(string payload)
    {
        Log.Message(Prefix + nameof(OnMoreGameDownloadImagesFinished));
        Show();
    }

    public void OnMoreGameDidAppear(string payload)
    {
        Log.Message(Prefix + nameof(OnMoreGameDidAppear));
        OnMoreGameAppear?.Invoke();
    }

    public void OnMoreGameDidDisappear(string payload)
    {
        Log.Message(Prefix + nameof(OnMoreGameDidDisappear));
        OnMoreGameDisappear?.Invoke();
    }

    // ---- showing ----

    void Show()
    {
        // The download message can arrive while the button is inactive. Nothing is lost by
        // returning, since the next OnEnable calls Show again.
        if (!SceneObject.ActiveInHierarchy) return;
        UpdateArtwork();
        StopTask(_iconCycle);
        _shownIndex = -1;
        _iconPaths = PluginManager.Instance.moreGame.getIconsPath();
        _iconCycle = StartTask(IconCycle());
    }

    /// <summary>
    /// Takes the artwork from the reported file if it exists, otherwise from a built-in picture of
    /// that path. With an empty path, an undecodable file or no built-in match it returns early and
    /// leaves both images as they were.
    /// </summary>
    void UpdateArtwork()
    {
        string path = PluginManager.Instance.moreGame.getButtonImagePath() ?? "";
        Sprite? sprite;
        if (path.Length > 0 && FileSystem.FileExists(path))
        {
            var texture = new Texture2D(2, 2);
            if (!texture.LoadImage(FileSystem.ReadAllBytes(path)))
            {
                DestroyImmediate(texture);
                return;
            }
            // Must come after LoadImage, because WholeSprite measures the texture, which starts as
            // a 2 by 2 placeholder.
            sprite = WholeSprite(texture, new Vector2(0.285f, 0.285f));
        }
        else
        {
            if (BuiltinPicture(path) is not { } texture) return;
            sprite = WholeSprite(texture, new Vector2(0.5f, 0.5f));
        }
        if (_frontImage is not null)
        {
            _frontImage.Sprite = sprite;
            _frontImage.SceneObject.SetActive(true);
            _frontImage.Color = Color.White;
        }
        if (_bgImage is not null) _bgImage.Color = Color.White;
    }

    IEnumerator IconCycle()
    {
        var paths = _iconPaths;
        if (paths is null || paths.Count == 0) yield break;
        do
        {
            int index = 0;
            // Draws again until the index differs from the one shown: with three icons and 1
            // showing, the result is 0 or 2. A single icon skips the draw, as the inner loop could
            // otherwise never end once 0 was shown.
            if (paths.Count > 1)
                do index = Random.Shared.Next(paths.Count); while (index == _shownIndex);
            _shownIndex = index;
            Log.Message(Prefix + "The random index is: " + index);
            // Reported before the picture is loaded, so the native side hears of the index even
            // when loading then fails and the previous icon stays.
            PluginManager.Instance.moreGame.moreGameIconChanged(index);
            bool fades = paths.Count >= 2;
            if (_iconImage is not null && _frontImage?.Sprite is not null && fades)
            {
                _iconImage.TweenAlpha(0, FadeSeconds).SetUnscaledTime();
                // Waits out the fade in real time, matching the tween's unscaled time, so the
                // sprite is swapped only once the old icon is invisible.
                yield return new WaitRealSeconds(FadeSeconds);
            }
            string path = paths[index];
            Sprite? sprite = null;
            if (FileSystem.FileExists(path))
            {
                int cached = _spriteCache.FindIndex(c => c.Path == path);
                if (cached >= 0) sprite = _spriteCache[cached].Sprite;
                else
                {
                    yield return LoadIconFile(path);
                    // After a failed load there is no entry for the path, and FindLast returns a
                    // default tuple whose Sprite is null. The failure is not remembered, so the
                    // file is tried again when its index next comes up.
                    sprite = _spriteCache.FindLast(c => c.Path == path).Sprite;
                }
            }
            else if (BuiltinPicture(path) is { } texture) sprite = WholeSprite(texture, new Vector2(1, 1));
            if (sprite is not null && _iconImage is not null)
            {
                _iconImage.Sprite = sprite;
                _iconImage.Color = Color.White;
                if (fades)
                {
                    _iconImage.Color = new Color(1, 1, 1, 0);
                    _iconImage.TweenAlpha(1, FadeSeconds).SetUnscaledTime();
                }
                _iconImage.RaycastTarget = true;
            }
            else if (_iconImage?.Sprite is not null && fades)
            {
                // The previous icon stays: it faded out for a change that did not come.
                _iconImage.TweenAlpha(1, FadeSeconds).SetUnscaledTime();
            }
            // With one icon the loop ends after this wait. With more, a pass lasts these 5 seconds
            // plus up to 0.3 for the fade-out and any loading time.
            yield return new WaitSeconds(IconSeconds);
        }
        while (paths.Count >= 2);
    }

    /// <summary>Reads an icon file through the engine's URL reader; on failure the previous sprite stays.</summary>
    IEnumerator LoadIconFile(string path)
    {
        using var reader = UrlReader.Read("file://" + path);
        yield return reader;
        var texture = new Texture2D(2, 2);
        if (reader.Error is { } error || !texture.LoadImage(reader.Bytes))
        {
            Log.Message("####LoadIconByWWW, error:" + (reader.Error ?? "not a PNG or JPEG picture"));
            DestroyImmediate(texture);
            yield break;
        }
        var sprite = WholeSprite(texture, new Vector2(0.5f, 0.5f));
        yield return null;
        _spriteCache.Add((path, sprite));
    }

    /// <summary>
    /// Built-in pictures are looked up without extension and with forward slashes: "icons\a.png"
    /// becomes "icons/a".
    /// </summary>
    static Texture2D? BuiltinPicture(string path) =>
        path.Length == 0 ? null : ContentLibrary.Current?.Builtins?.Load<Texture2D>(Path.ChangeExtension(path, null).Replace('\\', '/'));

    static Sprite WholeSprite(Texture2D texture, Vector2 pivot) =>
        Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), pivot, 100);

    // ---- tap ----

    void OnTap()
    {
        // A tap before any icon was chosen counts as index 0, so listeners never receive -1.
        int index = Math.Max(_shownIndex, 0);
        Log.Message(">>>>>>>>>>>>>>Clicked More Game Button, index2:" + index);
        if (OnMoreGameButtonClickedWithIndex is { } indexed)
        {
            indexed.Invoke(index);
            // Returning here skips the plain event, the native click report and the sound, which
            // leaves all of that to the indexed listener.
            return;
        }
        OnMoreGameButtonClicked?.Invoke();
        PluginManager.Instance.moreGame.clickedMoreGameButton(index);
        if (clickSound is not null && Camera.Main is { } camera) AudioSource.PlayClipAtPoint(clickSound, camera.Transform.Position);
    }
}
