using System.Collections;
using System.Numerics;
using Pinwheel.Platform;
using Pinwheel.Rendering;
using Pinwheel.Tweening;
using Pinwheel.UI;

namespace Pinwheel.Shell;

/// <summary>
/// The second half of the start-up, on the launch page: an animated loading bar while the shipped sub apps and
/// material are copied out, the readiness handshake with the native SDK, the update of the main app (pass after
/// pass until one finds nothing changed or fails), and then the activation of <see cref="luaCom"/>, which starts
/// the Lua logic. Every path ends with <see cref="luaCom"/> active; after that the component does nothing more.
/// </summary>
public sealed class MainAppLaunchController : Behaviour
{
    public const float LOADING_SIZE = 470;
    const float BarHeight = 35, BarStart = 30;
    /// <summary>
    /// Update passes before the start-up gives up: a pass that changed files is followed by one that should find
    /// nothing; a server whose files keep differing from what it lists would otherwise be asked for ever.
    /// </summary>
    public const int MostUpdatePasses = 3;

    /// <summary>Inactive object with the main Lua component; activating it hands control to Lua.</summary>
    public SceneObject? luaCom;
    /// <summary>The loading bar, with the label children "Text" and "Text_cn".</summary>
    public CanvasGroup? loadingBarGroup;
    /// <summary>The bar's fill, sized (fraction × 470 + 30, 35).</summary>
    public RectTransform? loadingPro;

    enum Stage { Intro, Copying, WaitingForSdk, Updating, HandedOver }

    Stage _stage = Stage.Intro;
    int _updatePasses;

    /// <summary>True once <see cref="luaCom"/> has been activated.</summary>
    public bool handedOver => _stage == Stage.HandedOver;

    static AppUpdateAndDownloader Updater => AppUpdateAndDownloader.Instance;

    protected override void OnStart() => StartTask(Run());

    IEnumerator Run()
    {
        if (Canvas.FindCanvas(Transform) is { } canvas)
        {
            canvas.RenderMode = RenderMode.ScreenSpaceCamera;
            canvas.WorldCamera = Camera.Main;
        }
        if (loadingBarGroup is not null)
        {
            loadingBarGroup.SceneObject.SetActive(true);
            loadingBarGroup.Alpha = 0;
        }
        if (loadingPro is not null) loadingPro.SizeDelta = loadingPro.SizeDelta with { X = BarStart };
        ShowLoadingText();
        yield return new WaitSeconds(0.1);
        loadingBarGroup?.TweenAlpha(1, 0.25f);
        loadingPro?.TweenSizeDelta(BarSize(0.2f), 2);

        _stage = Stage.Copying;
        var updater = Updater;
        updater.OnProgress = p => { if (_stage == Stage.Copying) TweenBar(p * 0.2f + 0.2f, 0.15f); };
        updater.OnComplete = _ =>
        {
            if (_stage != Stage.Copying) return;
            Log.Message("Copy Sub Finish");
            PrepareUpdate();
        };
        updater.InitSubApp();
    }

    void ShowLoadingText()
    {
        if (loadingBarGroup is null) return;
        bool chinese = PlatformInfo.Language is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional;
        var child = loadingBarGroup.Transform.Find(chinese ? "Text_cn" : "Text");
        if (child?.SceneObject.GetComponent<Label>() is not { } label) return;
        child.SceneObject.SetActive(true);
        label.TypeText(chinese ? "加载......" : "Loading......", 1.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Restart);
    }

    void PrepareUpdate()
    {
        _stage = Stage.WaitingForSdk;
        var hub = PluginManager.Instance;
        AppConst.UpdateMode = true;
        AppConst.DebugMode = hub.internalSDk.isTestMode();
        Log.Message("AddNetworkCheckCallBack");
        hub.AddNetworkCheckCallBack(OnNetworkReady);
    }

    void OnNetworkReady(string _)
    {
        if (_stage != Stage.WaitingForSdk || IsDestroyed) return;
        Log.Message("Network is OK");
        if (!PluginManager.netAvailable)
        {
            TweenBarToEnd();
            HandOver();
            return;
        }
        _stage = Stage.Updating;
        var updater = Updater;
        updater.OnProgress = p => TweenBar(p * 0.6f + 0.2f, 0.15f);
        updater.OnComplete = _ => UpdatePass();
        updater.OnNoUpdate = UpToDate;
        updater.OnFail = _ => Failed();
        UpdatePass();
    }

    void UpdatePass()
    {
        if (_stage != Stage.Updating || IsDestroyed) return;
        if (++_updatePasses > MostUpdatePasses)
        {
            Log.Warning($"MainAppLaunchController: the main app still had changes after {MostUpdatePasses} update passes; starting with what is installed");
            Failed();
            return;
        }
        Updater.UpdateGame(AppUpdateAndDownloader.MAINAPP, -1);
    }

    void UpToDate()
    {
        if (_stage != Stage.Updating) return;
        TweenBarToEnd();
        ClearUpdaterCallbacks();
        Log.Message("MainAppLauch 更新完成");
        HandOver();
    }

    void Failed()
    {
        if (_stage != Stage.Updating) return;
        ClearUpdaterCallbacks();
        Updater.CancelDownload();
        Log.Message("MainAppLauch 更新失败");
        TweenBarToEnd();
        HandOver();
    }

    static void ClearUpdaterCallbacks()
    {
        var updater = Updater;
        updater.OnProgress = null;
        updater.OnComplete = null;
        updater.OnNoUpdate = null;
        updater.OnFail = null;
    }

    void HandOver()
    {
        _stage = Stage.HandedOver;
        luaCom?.SetActive(true);
    }

    static Vector2 BarSize(float fraction) => new(fraction * LOADING_SIZE + BarStart, BarHeight);

    void TweenBar(float fraction, float seconds)
    {
        if (loadingPro is null || loadingPro.IsDestroyed) return;
        Tweens.Kill(loadingPro);
        loadingPro.TweenSizeDelta(BarSize(fraction), seconds);
    }

    // The rest of the bar at its usual pace: the whole bar would take half a second.
    void TweenBarToEnd()
    {
        float width = loadingPro is null || loadingPro.IsDestroyed ? 0 : loadingPro.Rect.Width;
        TweenBar(0.8f, MathF.Max(0, LOADING_SIZE - width) / LOADING_SIZE * 0.5f);
    }
}
