---@meta
-- Pinwheel's Lua API: definitions for the Lua language server, generated from the bindings;
-- a test fails when this file is stale. Point the editor's Lua workspace library at this file.

---@enum AdType
AdType = {
  AdTypeBannerAds = 2720,
  AdTypeInterstitialAds = 2722,
  AdTypeCrossPromoAds = 2723,
  AdTypeRewardedAds = 2724,
  AdTypeNativeAds = 2725,
  AdTypeNone = -1,
}

---@class AdsManagerScript
AdsManagerScript = {}

---@return boolean
function AdsManagerScript:CanShowAdOnResume() end

---@return Vector2
function AdsManagerScript:GetBannerSize() end

---@param adType AdType
function AdsManagerScript:RemoveAd(adType) end

---@param gameObjectName string
function AdsManagerScript:SetGameObjectName(gameObjectName) end

---@param adType AdType
---@param positionType BannerAdPosition
function AdsManagerScript:SetPosition(adType, positionType) end

---@param adType AdType
---@return boolean
function AdsManagerScript:ShowAd(adType) end

function AdsManagerScript:StartAdsRequests() end

function AdsManagerScript:StopAdsRequests() end

function AdsManagerScript:UnityIsReady() end

---@class AnalyticsSDKScript
AnalyticsSDKScript = {}

function AnalyticsSDKScript:EndSession() end

---@return boolean
function AnalyticsSDKScript:GetDebugMode() end

---@param action string
---@param label string
---@overload fun(self: AnalyticsSDKScript, category: string, action: string, label: string, value: integer)
function AnalyticsSDKScript:SendEvent(action, label) end

---@param screenName string
function AnalyticsSDKScript:SendScreenEvent(screenName) end

---@param name string
function AnalyticsSDKScript:SendSubAppName(name) end

---@param bIsDebug boolean
function AnalyticsSDKScript:SetDebugMode(bIsDebug) end

---@param key string
---@param value string
function AnalyticsSDKScript:SetUserProperty(key, value) end

function AnalyticsSDKScript:StartAllSessions() end

---@param types AnalyticsType
function AnalyticsSDKScript:StartSession(types) end

---@enum AnalyticsType
AnalyticsType = {
  AT_UNKNOWN = 0,
  AT_FLURRY = 1,
  AT_NATIVE = 2,
  AT_GOOGLE = 4,
  AT_QUANTCAST = 8,
}

---@class AnimationClip
---@field Curves AnimationCurveBinding[]
---@field Events AnimationEvent[]
---@field InstanceId integer
---@field IsDestroyed boolean
---@field Length number
---@field Name string
---@field SpriteTracks SpriteTrack[]
---@field WrapMode AnimationWrapMode
AnimationClip = {}

---@param obj EngineObject
---@param delaySeconds number?
function AnimationClip.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function AnimationClip.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function AnimationClip.IsNullOrDestroyed(obj) end

---@return string
function AnimationClip:ToString() end

---@class AnimationCurve
---@field Duration number
---@field Keys AnimationKey[]
AnimationCurve = {}

---@param time number
---@return number
function AnimationCurve:Evaluate(time) end

---@class AnimationCurveBinding
---@field Curve AnimationCurve
---@field Path string
---@field Property string
AnimationCurveBinding = {}

---@param Path string
---@param Property string
---@param Curve AnimationCurve
---@return AnimationCurveBinding
function AnimationCurveBinding.New(Path, Property, Curve) end

---@param left AnimationCurveBinding
---@param right AnimationCurveBinding
---@return boolean
function AnimationCurveBinding.__eq(left, right) end

---@return string
function AnimationCurveBinding:ToString() end

---@class AnimationEvent
---@field Argument string
---@field Name string
---@field Time number
AnimationEvent = {}

---@param Time number
---@param Name string
---@param Argument string?
---@return AnimationEvent
function AnimationEvent.New(Time, Name, Argument) end

---@param left AnimationEvent
---@param right AnimationEvent
---@return boolean
function AnimationEvent.__eq(left, right) end

---@return string
function AnimationEvent:ToString() end

---@class AnimationKey
---@field ease Ease
---@field time number
---@field value number
AnimationKey = {}

---@return AnimationKey
---@overload fun(Time: number, Value: number, Ease: Ease?): AnimationKey
function AnimationKey.New() end

---@param left AnimationKey
---@param right AnimationKey
---@return boolean
function AnimationKey.__eq(left, right) end

---@return string
function AnimationKey:ToString() end

---@enum AnimationWrapMode
AnimationWrapMode = {
  Once = 0,
  Loop = 1,
}

---@class Animator
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field clips AnimationClip[]
---@field currentClip string
---@field isCrossFading boolean
---@field isPlaying boolean
---@field normalizedTime number
---@field onEvent table
---@field onFinished table
---@field playOnStart string
---@field speed number
---@field time number
Animator = {}

---@param obj EngineObject
---@param delaySeconds number?
function Animator.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function Animator.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function Animator.IsNullOrDestroyed(obj) end

---@param clip AnimationClip
function Animator:AddClip(clip) end

---@param seconds number
function Animator:Advance(seconds) end

---@param name string
---@param seconds number
---@return boolean
function Animator:CrossFade(name, seconds) end

---@param name string
---@return AnimationClip
function Animator:GetClip(name) end

---@param T table
function Animator:GetComponent(T) end

---@param T table
---@param includeInactive any
function Animator:GetComponentInChildren(T, includeInactive) end

---@param T table
function Animator:GetComponentInParent(T) end

---@param T table
function Animator:GetComponents(T) end

---@param name string
---@return boolean
function Animator:Play(name) end

function Animator:Sample() end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function Animator:SendMessage(method, argument, requireReceiver) end

function Animator:Stop() end

function Animator:StopAllTasks() end

---@return string
function Animator:ToString() end

---@class AppConst
---@field AssetDir string
---@field ConfigFileName string
---@field DebugMode boolean
---@field ExtName string
---@field LuaBundleMode boolean
---@field LuaByteMode boolean
---@field LuaTempDir string
---@field UpdateMode boolean
---@field appKey string
---@field config Config
---@field isPrelaunch boolean
---@field resVersion integer
---@field wrapVersion integer
AppConst = {}

---@return boolean
function AppConst.Is64bit() end

---@param text string
function AppConst.SetConfig(text) end

---@return string
function AppConst.getAndroidLocalPro() end

---@return string
function AppConst.getIosLocalPro() end

---@return string
function AppConst.getLocalMaterial() end

---@class AppUpdateAndDownloader
---@field ALLSUBAPP string
---@field HasInstance boolean
---@field Instance AppUpdateAndDownloader
---@field MAINAPP string
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field ObjectName string
---@field OnComplete function
---@field OnFail function
---@field OnNoUpdate function
---@field OnProgress function
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field _allowMultiThreadDownload boolean
AppUpdateAndDownloader = {}

---@param obj EngineObject
---@param delaySeconds number?
function AppUpdateAndDownloader.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function AppUpdateAndDownloader.DestroyImmediate(obj) end

---@return boolean
function AppUpdateAndDownloader.IsInited() end

---@param obj EngineObject
---@return boolean
function AppUpdateAndDownloader.IsNullOrDestroyed(obj) end

---@param localUrl string
---@param Scall function
---@param FCall function
function AppUpdateAndDownloader:AddSFCallAction(localUrl, Scall, FCall) end

function AppUpdateAndDownloader:CancelDownload() end

---@param localUrl string
---@return number
function AppUpdateAndDownloader:CheckDownLoadBackProgress(localUrl) end

---@param app string
function AppUpdateAndDownloader:DeleteApp(app) end

---@param app string
---@param fileUrl string
---@param localUrl string
---@param onProgress function
---@param onComplete function
---@param onFail function
---@param isZip boolean
function AppUpdateAndDownloader:DownloadAFile(app, fileUrl, localUrl, onProgress, onComplete, onFail, isZip) end

---@param fileUrl string
---@param localUrl string
function AppUpdateAndDownloader:DownloadAFileBack(fileUrl, localUrl) end

---@param sonAppName string
---@param version integer
function AppUpdateAndDownloader:DownloadSonApp(sonAppName, version) end

---@param T table
function AppUpdateAndDownloader:GetComponent(T) end

---@param T table
---@param includeInactive any
function AppUpdateAndDownloader:GetComponentInChildren(T, includeInactive) end

---@param T table
function AppUpdateAndDownloader:GetComponentInParent(T) end

---@param T table
function AppUpdateAndDownloader:GetComponents(T) end

function AppUpdateAndDownloader:InitGame() end

function AppUpdateAndDownloader:InitSubApp() end

---@param app string
---@return boolean
function AppUpdateAndDownloader:IsAppIsInstalled(app) end

---@param localUrl string
function AppUpdateAndDownloader:RemoveSFCallAction(localUrl) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function AppUpdateAndDownloader:SendMessage(method, argument, requireReceiver) end

function AppUpdateAndDownloader:StopAllTasks() end

---@return string
function AppUpdateAndDownloader:ToString() end

---@param app string
---@param version integer
function AppUpdateAndDownloader:UpdateGame(app, version) end

function AppUpdateAndDownloader:UpdateResMaterial() end

---@class AssetBundle
---@field AssetNames string[]
---@field IsUnloaded boolean
---@field Name string
AssetBundle = {}

---@param data string
---@param source string?
---@return AssetBundle
function AssetBundle.LoadFromMemory(data, source) end

---@param data string
---@param source string?
---@return AssetBundleCreateRequest
function AssetBundle.LoadFromMemoryAsync(data, source) end

---@param data string
---@param library ContentLibrary
---@param source string?
---@return AssetBundle
function AssetBundle.Open(data, library, source) end

---@param assetName string
---@return boolean
function AssetBundle:Contains(assetName) end

---@param assetName string
---@return string
function AssetBundle:GetAssetTypeName(assetName) end

---@param T table
function AssetBundle:LoadAllAssets(T) end

---@param assetName string
---@param type table
---@return any
function AssetBundle:LoadAsset(assetName, type) end

---@param assetName string
---@param type table
---@return AssetRequest
---@overload fun(self: AssetBundle, T: table, assetName: any)
function AssetBundle:LoadAssetAsync(assetName, type) end

---@param T table
---@param assetName any
function AssetBundle:LoadAssetWithSubAssets(T, assetName) end

---@param assetName string
---@param subAssetName string
---@param type table
---@return any
---@overload fun(self: AssetBundle, T: table, assetName: any, subAssetName: any)
function AssetBundle:LoadSubAsset(assetName, subAssetName, type) end

---@return string
function AssetBundle:ToString() end

---@param unloadAllLoadedObjects boolean
function AssetBundle:Unload(unloadAllLoadedObjects) end

---@class AssetBundleCreateRequest
---@field AssetBundle AssetBundle
---@field Completed table
---@field IsDone boolean
---@field KeepWaiting boolean
AssetBundleCreateRequest = {}

---@class AssetBundleManager
---@field HasInstance boolean
---@field Instance AssetBundleManager
---@field TopLevelManifest string
---@field CurrentCount integer
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field ObjectName string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field debug boolean
---@field disposeAssetsOnSceneLoad boolean
---@field maxLoadingCount integer
AssetBundleManager = {}

---@param obj EngineObject
---@param delaySeconds number?
function AssetBundleManager.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function AssetBundleManager.DestroyImmediate(obj) end

---@return boolean
function AssetBundleManager.IsInited() end

---@param obj EngineObject
---@return boolean
function AssetBundleManager.IsNullOrDestroyed(obj) end

---@param bundleUrl string
---@return string
function AssetBundleManager.ManifestUrlOf(bundleUrl) end

---@overload fun(self: AssetBundleManager, excludes: string[])
function AssetBundleManager:DisposeAll() end

---@param bundleUrl string
function AssetBundleManager:DisposeAsset(bundleUrl) end

---@param bundleUrl string
---@return AssetBundle
function AssetBundleManager:GetAssetBundle(bundleUrl) end

---@param T table
function AssetBundleManager:GetComponent(T) end

---@param T table
---@param includeInactive any
function AssetBundleManager:GetComponentInChildren(T, includeInactive) end

---@param T table
function AssetBundleManager:GetComponentInParent(T) end

---@param T table
function AssetBundleManager:GetComponents(T) end

---@param bundleUrl string
---@return string[]
function AssetBundleManager:GetDependBundles(bundleUrl) end

---@param bundleUrl string
---@param onLoaded function
---@param onLoadFailed function
function AssetBundleManager:LoadAsset(bundleUrl, onLoaded, onLoadFailed) end

---@param mainifestUrl string
---@param onLoaded function
function AssetBundleManager:LoadAssetBundleManifest(mainifestUrl, onLoaded) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function AssetBundleManager:SendMessage(method, argument, requireReceiver) end

function AssetBundleManager:StopAllTasks() end

---@return string
function AssetBundleManager:ToString() end

---@class AssetBundleManager.Bundles
---@field name string
---@field onFailed function
---@field onSuccess function
AssetBundleManager.Bundles = {}

---@param name string
---@param onSuccess function
---@param onFailed function
---@return AssetBundleManager.Bundles
function AssetBundleManager.Bundles.New(name, onSuccess, onFailed) end

---@class AssetBundleManifest
---@field AssetName string
AssetBundleManifest = {}

---@param json string
---@return AssetBundleManifest
function AssetBundleManifest.FromJson(json) end

---@return string[]
function AssetBundleManifest:GetAllAssetBundles() end

---@param bundle string
---@return string[]
function AssetBundleManifest:GetAllDependencies(bundle) end

---@param bundle string
---@return string[]
function AssetBundleManifest:GetDirectDependencies(bundle) end

---@return string
function AssetBundleManifest:ToJson() end

---@enum AssetPath
AssetPath = {
  StreamingAssets = 0,
  Resources = 1,
  PersistentData = 2,
  TemporaryCache = 3,
}

---@class AssetRequest
---@field Asset any
---@field Completed table
---@field IsDone boolean
---@field KeepWaiting boolean
AssetRequest = {}

---@enum AssetType
AssetType = {
  Sprite = 0,
  Texture2D = 1,
  Sprites = 2,
  AudioClip = 3,
  Text = 4,
  Bytes = 5,
}

---@class AssetsRef
---@field audioClips AudioClip[]
---@field gameObjects SceneObject[]
---@field luaComps LuaComponent[]
---@field materials Material[]
---@field sprites Sprite[]
---@field textAssets TextAsset[]
---@field textures Texture[]
---@field uobjects EngineObject[]
---@field values string[]
AssetsRef = {}

---@return AssetsRef
function AssetsRef.New() end

---@class AudioClip
---@field StreamingThresholdSeconds number
---@field Channels integer
---@field Format AudioFormat
---@field Frequency integer
---@field InstanceId integer
---@field IsDestroyed boolean
---@field Length number
---@field Name string
---@field SampleFrames integer
---@field Streams boolean
AudioClip = {}

---@param obj EngineObject
---@param delaySeconds number?
function AudioClip.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function AudioClip.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function AudioClip.IsNullOrDestroyed(obj) end

---@return string
function AudioClip:ToString() end

---@enum AudioClipLoading
AudioClipLoading = {
  Auto = 0,
  Decompressed = 1,
  Streaming = 2,
}

---@enum AudioFormat
AudioFormat = {
  Wav = 0,
  Ogg = 1,
  Mp3 = 2,
}

---@class AudioListener
---@field Paused boolean
---@field Volume number
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
AudioListener = {}

---@param obj EngineObject
---@param delaySeconds number?
function AudioListener.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function AudioListener.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function AudioListener.IsNullOrDestroyed(obj) end

---@param T table
function AudioListener:GetComponent(T) end

---@param T table
---@param includeInactive any
function AudioListener:GetComponentInChildren(T, includeInactive) end

---@param T table
function AudioListener:GetComponentInParent(T) end

---@param T table
function AudioListener:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function AudioListener:SendMessage(method, argument, requireReceiver) end

function AudioListener:StopAllTasks() end

---@return string
function AudioListener:ToString() end

---@class AudioManager
---@field HasInstance boolean
---@field Instance AudioManager
---@field BgmAudioSource AudioSource
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field ObjectName string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field bgMusicVolume number
---@field loadPath LoadPath
---@field searchPath string
---@field volume number
AudioManager = {}

---@param obj EngineObject
---@param delaySeconds number?
function AudioManager.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function AudioManager.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function AudioManager.IsNullOrDestroyed(obj) end

---@param T table
function AudioManager:GetComponent(T) end

---@param T table
---@param includeInactive any
function AudioManager:GetComponentInChildren(T, includeInactive) end

---@param T table
function AudioManager:GetComponentInParent(T) end

---@param T table
function AudioManager:GetComponents(T) end

---@param guid string
---@return AudioSource
function AudioManager:GetMusicByGUID(guid) end

---@param path string
---@return AudioSource
function AudioManager:GetMusicByPath(path) end

---@param clip AudioClip
---@param isContinue boolean?
---@overload fun(self: AudioManager, resourcePath: string, isContinue: boolean?, useSearchPath: boolean?)
function AudioManager:PlayBgMusic(clip, isContinue) end

---@param clip AudioClip
---@param volume number?
---@param isLoop boolean?
---@param dontDestroy boolean?
---@return string
---@overload fun(self: AudioManager, resourcePath: string, volume: number?, isLoop: boolean?, dontDestroy: boolean?, useSearchPath: boolean?): string
function AudioManager:PlayMusic(clip, volume, isLoop, dontDestroy) end

---@param clip AudioClip
---@param volume number?
---@param delay number?
---@overload fun(self: AudioManager, resourcePath: string, volume: number?, delay: number?, useSearchPath: boolean?)
function AudioManager:PlaySoundEffect(clip, volume, delay) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function AudioManager:SendMessage(method, argument, requireReceiver) end

---@param stopBgMusic boolean?
function AudioManager:StopAll(stopBgMusic) end

function AudioManager:StopAllTasks() end

function AudioManager:StopBgMusic() end

---@param guid string
function AudioManager:StopMusicByGUID(guid) end

---@param path string
function AudioManager:StopMusicByPath(path) end

---@param resourcePath string
function AudioManager:StopSoundEffect(resourcePath) end

---@return string
function AudioManager:ToString() end

---@class AudioSource
---@field Clip AudioClip
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field IsPaused boolean
---@field IsPlaying boolean
---@field Loop boolean
---@field MaxDistance number
---@field MinDistance number
---@field Name string
---@field Pitch number
---@field PlayOnEnable boolean
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field SpatialBlend number
---@field Time number
---@field Transform Transform
---@field Volume number
AudioSource = {}

---@param obj EngineObject
---@param delaySeconds number?
function AudioSource.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function AudioSource.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function AudioSource.IsNullOrDestroyed(obj) end

---@param clip AudioClip
---@param position Vector3
---@param volume number?
---@return AudioSource
function AudioSource.PlayClipAtPoint(clip, position, volume) end

---@param T table
function AudioSource:GetComponent(T) end

---@param T table
---@param includeInactive any
function AudioSource:GetComponentInChildren(T, includeInactive) end

---@param T table
function AudioSource:GetComponentInParent(T) end

---@param T table
function AudioSource:GetComponents(T) end

function AudioSource:Pause() end

function AudioSource:Play() end

---@param delaySeconds number
function AudioSource:PlayDelayed(delaySeconds) end

function AudioSource:Resume() end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function AudioSource:SendMessage(method, argument, requireReceiver) end

function AudioSource:Stop() end

function AudioSource:StopAllTasks() end

---@return string
function AudioSource:ToString() end

---@class AutoRectTransSize
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field _alignWay boolean
---@field _height number
---@field _width number
AutoRectTransSize = {}

---@param obj EngineObject
---@param delaySeconds number?
function AutoRectTransSize.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function AutoRectTransSize.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function AutoRectTransSize.IsNullOrDestroyed(obj) end

---@param T table
function AutoRectTransSize:GetComponent(T) end

---@param T table
---@param includeInactive any
function AutoRectTransSize:GetComponentInChildren(T, includeInactive) end

---@param T table
function AutoRectTransSize:GetComponentInParent(T) end

---@param T table
function AutoRectTransSize:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function AutoRectTransSize:SendMessage(method, argument, requireReceiver) end

function AutoRectTransSize:StopAllTasks() end

---@return string
function AutoRectTransSize:ToString() end

---@enum BannerAdPosition
BannerAdPosition = {
  kLayoutTopLeft = 160,
  kLayoutTopCenter = 161,
  kLayoutTopRight = 162,
  kLayoutCenterLeft = 163,
  kLayoutCenter = 164,
  kLayoutCenterRight = 165,
  kLayoutBottomLeft = 166,
  kLayoutBottomCenter = 167,
  kLayoutBottomRight = 168,
}

---@class BaseCustomWebRequest
---@field IsError boolean
---@field KeepWaiting boolean
---@field OnProgress function
---@field Progress number
BaseCustomWebRequest = {}

function BaseCustomWebRequest:Dispose() end

---@class BaseDownloader
---@field KeepWaiting boolean
---@field isError boolean
BaseDownloader = {}

function BaseDownloader:Dispose() end

---@class Behaviour
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
Behaviour = {}

---@param obj EngineObject
---@param delaySeconds number?
function Behaviour.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function Behaviour.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function Behaviour.IsNullOrDestroyed(obj) end

---@param T table
function Behaviour:GetComponent(T) end

---@param T table
---@param includeInactive any
function Behaviour:GetComponentInChildren(T, includeInactive) end

---@param T table
function Behaviour:GetComponentInParent(T) end

---@param T table
function Behaviour:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function Behaviour:SendMessage(method, argument, requireReceiver) end

function Behaviour:StopAllTasks() end

---@return string
function Behaviour:ToString() end

---@class Bounds
---@field center Vector3
---@field extents Vector3
---@field max Vector3
---@field min Vector3
---@field size Vector3
Bounds = {}

---@param min Vector3
---@param max Vector3
---@return Bounds
function Bounds.FromMinMax(min, max) end

---@return Bounds
---@overload fun(center: Vector3, size: Vector3): Bounds
function Bounds.New() end

---@param a Bounds
---@param b Bounds
---@return boolean
function Bounds.__eq(a, b) end

---@param p Vector3
---@return boolean
function Bounds:Contains(p) end

---@return string
function Bounds:ToString() end

---@class BoxCollider
---@field AttachedRigidbody Rigidbody
---@field Center Vector3
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field IsTrigger boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Size Vector3
---@field Transform Transform
BoxCollider = {}

---@param obj EngineObject
---@param delaySeconds number?
function BoxCollider.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function BoxCollider.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function BoxCollider.IsNullOrDestroyed(obj) end

---@param T table
function BoxCollider:GetComponent(T) end

---@param T table
---@param includeInactive any
function BoxCollider:GetComponentInChildren(T, includeInactive) end

---@param T table
function BoxCollider:GetComponentInParent(T) end

---@param T table
function BoxCollider:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function BoxCollider:SendMessage(method, argument, requireReceiver) end

function BoxCollider:StopAllTasks() end

---@return string
function BoxCollider:ToString() end

---@class BoxCollider2D
---@field AttachedRigidbody Rigidbody2D
---@field Bounciness number
---@field Depth number
---@field Enabled boolean
---@field Friction number
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field IsTrigger boolean
---@field Name string
---@field Offset Vector2
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Size Vector2
---@field Transform Transform
BoxCollider2D = {}

---@param obj EngineObject
---@param delaySeconds number?
function BoxCollider2D.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function BoxCollider2D.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function BoxCollider2D.IsNullOrDestroyed(obj) end

---@param T table
function BoxCollider2D:GetComponent(T) end

---@param T table
---@param includeInactive any
function BoxCollider2D:GetComponentInChildren(T, includeInactive) end

---@param T table
function BoxCollider2D:GetComponentInParent(T) end

---@param T table
function BoxCollider2D:GetComponents(T) end

---@param point Vector2
---@return boolean
function BoxCollider2D:OverlapPoint(point) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function BoxCollider2D:SendMessage(method, argument, requireReceiver) end

function BoxCollider2D:StopAllTasks() end

---@return string
function BoxCollider2D:ToString() end

---@class BuiltinResources
---@field Folder string
BuiltinResources = {}

---@param name string
---@param type table
---@return any
---@overload fun(self: BuiltinResources, T: table, name: any)
function BuiltinResources:Load(name, type) end

---@param T table
---@param name any
function BuiltinResources:LoadAll(T, name) end

---@param name string
---@param type table
---@return AssetRequest
---@overload fun(self: BuiltinResources, T: table, name: any)
function BuiltinResources:LoadAsync(name, type) end

---@param name string
---@param subAssetName string
---@param type table
---@return any
function BuiltinResources:LoadSubAsset(name, subAssetName, type) end

---@param asset any
function BuiltinResources:Release(asset) end

---@return integer
function BuiltinResources:UnloadUnused() end

---@class BuiltinShaders
---@field Blit Shader
---@field Sprite Shader
---@field Unlit Shader
BuiltinShaders = {}

---@param name string
---@return Shader
function BuiltinShaders.Find(name) end

---@enum BuiltinTexture
BuiltinTexture = {
  White = 0,
  Black = 1,
  Clear = 2,
}

---@class BuiltinTextures
---@field Black Texture2D
---@field Clear Texture2D
---@field White Texture2D
BuiltinTextures = {}

---@param which BuiltinTexture
---@return Texture2D
function BuiltinTextures.Get(which) end

---@class Button
---@field Enabled boolean
---@field InstanceId integer
---@field Interactable boolean
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field IsInteractable boolean
---@field Name string
---@field OnClick UiEvent
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
Button = {}

---@param obj EngineObject
---@param delaySeconds number?
function Button.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function Button.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function Button.IsNullOrDestroyed(obj) end

---@param T table
function Button:GetComponent(T) end

---@param T table
---@param includeInactive any
function Button:GetComponentInChildren(T, includeInactive) end

---@param T table
function Button:GetComponentInParent(T) end

---@param T table
function Button:GetComponents(T) end

---@param eventData PointerEventData
function Button:OnPointerClick(eventData) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function Button:SendMessage(method, argument, requireReceiver) end

function Button:StopAllTasks() end

---@return string
function Button:ToString() end

---@class CSV
CSV = {}

---@param text string
---@return string[][]
function CSV.Decode(text) end

---@class Camera
---@field AllCameras Camera[]
---@field Current Camera
---@field Main Camera
---@field Aspect number
---@field BackgroundColor Color
---@field ClearFlags CameraClearFlags
---@field CullingMask integer
---@field Depth number
---@field Enabled boolean
---@field FarClipPlane number
---@field FieldOfView number
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field NearClipPlane number
---@field Orthographic boolean
---@field OrthographicSize number
---@field PixelHeight integer
---@field PixelRect Rect
---@field PixelWidth integer
---@field Rect Rect
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field TargetTexture RenderTexture
---@field Transform Transform
Camera = {}

---@param obj EngineObject
---@param delaySeconds number?
function Camera.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function Camera.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function Camera.IsNullOrDestroyed(obj) end

---@param T table
function Camera:GetComponent(T) end

---@param T table
---@param includeInactive any
function Camera:GetComponentInChildren(T, includeInactive) end

---@param T table
function Camera:GetComponentInParent(T) end

---@param T table
function Camera:GetComponents(T) end

function Camera:Render() end

function Camera:ResetAspect() end

function Camera:ResetProjectionMatrix() end

function Camera:ResetWorldToCameraMatrix() end

---@param screen Vector3
---@return Ray
function Camera:ScreenPointToRay(screen) end

---@param screen Vector3
---@return Vector3
function Camera:ScreenToViewportPoint(screen) end

---@param screen Vector3
---@return Vector3
function Camera:ScreenToWorldPoint(screen) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function Camera:SendMessage(method, argument, requireReceiver) end

function Camera:StopAllTasks() end

---@return string
function Camera:ToString() end

---@param viewport Vector3
---@return Ray
function Camera:ViewportPointToRay(viewport) end

---@param viewport Vector3
---@return Vector3
function Camera:ViewportToScreenPoint(viewport) end

---@param viewport Vector3
---@return Vector3
function Camera:ViewportToWorldPoint(viewport) end

---@param world Vector3
---@return Vector3
function Camera:WorldToScreenPoint(world) end

---@param world Vector3
---@return Vector3
function Camera:WorldToViewportPoint(world) end

---@class CameraBannerAdjust
---@field bottomBar RectTransform
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field cam Camera
---@field currHeightScale number
---@field debug boolean
---@field heightScale number
---@field offsetY number
CameraBannerAdjust = {}

---@param obj EngineObject
---@param delaySeconds number?
function CameraBannerAdjust.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function CameraBannerAdjust.DestroyImmediate(obj) end

function CameraBannerAdjust.Disable() end

function CameraBannerAdjust.Enable() end

---@param obj EngineObject
---@return boolean
function CameraBannerAdjust.IsNullOrDestroyed(obj) end

---@param bannerPixels number
---@param screenPixels number
---@return number
function CameraBannerAdjust.TargetShare(bannerPixels, screenPixels) end

---@param T table
function CameraBannerAdjust:GetComponent(T) end

---@param T table
---@param includeInactive any
function CameraBannerAdjust:GetComponentInChildren(T, includeInactive) end

---@param T table
function CameraBannerAdjust:GetComponentInParent(T) end

---@param T table
function CameraBannerAdjust:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function CameraBannerAdjust:SendMessage(method, argument, requireReceiver) end

function CameraBannerAdjust:StopAllTasks() end

---@return string
function CameraBannerAdjust:ToString() end

---@enum CameraClearFlags
CameraClearFlags = {
  Skybox = 1,
  SolidColor = 2,
  Depth = 3,
  Nothing = 4,
}

---@class Canvas
---@field Enabled boolean
---@field EventCamera Camera
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field IsRootCanvas boolean
---@field Name string
---@field OverrideSorting boolean
---@field ParentCanvas Canvas
---@field PixelSize Vector2
---@field PlaneDistance number
---@field RectTransform RectTransform
---@field ReferencePixelsPerUnit number
---@field RenderMode RenderMode
---@field RootCanvas Canvas
---@field RunningTaskCount integer
---@field ScaleFactor number
---@field SceneObject SceneObject
---@field SortingLayerId integer
---@field SortingLayerName string
---@field SortingOrder integer
---@field Transform Transform
---@field WorldCamera Camera
Canvas = {}

---@param obj EngineObject
---@param delaySeconds number?
function Canvas.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function Canvas.DestroyImmediate(obj) end

---@param t Transform
---@return Canvas
function Canvas.FindCanvas(t) end

---@param obj EngineObject
---@return boolean
function Canvas.IsNullOrDestroyed(obj) end

---@param T table
function Canvas:GetComponent(T) end

---@param T table
---@param includeInactive any
function Canvas:GetComponentInChildren(T, includeInactive) end

---@param T table
function Canvas:GetComponentInParent(T) end

---@param T table
function Canvas:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function Canvas:SendMessage(method, argument, requireReceiver) end

function Canvas:StopAllTasks() end

---@return string
function Canvas:ToString() end

---@class CanvasGroup
---@field Alpha number
---@field BlocksRaycasts boolean
---@field Enabled boolean
---@field IgnoreParentGroups boolean
---@field InstanceId integer
---@field Interactable boolean
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
CanvasGroup = {}

---@param t Transform
---@return number
function CanvasGroup.AlphaAt(t) end

---@param t Transform
---@return boolean
function CanvasGroup.BlocksRaycastsAt(t) end

---@param obj EngineObject
---@param delaySeconds number?
function CanvasGroup.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function CanvasGroup.DestroyImmediate(obj) end

---@param t Transform
---@return boolean
function CanvasGroup.InteractableAt(t) end

---@param obj EngineObject
---@return boolean
function CanvasGroup.IsNullOrDestroyed(obj) end

---@param T table
function CanvasGroup:GetComponent(T) end

---@param T table
---@param includeInactive any
function CanvasGroup:GetComponentInChildren(T, includeInactive) end

---@param T table
function CanvasGroup:GetComponentInParent(T) end

---@param T table
function CanvasGroup:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function CanvasGroup:SendMessage(method, argument, requireReceiver) end

function CanvasGroup:StopAllTasks() end

---@return string
function CanvasGroup:ToString() end

---@enum CanvasScaleMode
CanvasScaleMode = {
  ConstantPixelSize = 0,
  ScaleWithScreenSize = 1,
}

---@class CanvasScaler
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field MatchWidthOrHeight number
---@field Name string
---@field ReferencePixelsPerUnit number
---@field ReferenceResolution Vector2
---@field RunningTaskCount integer
---@field ScaleFactor number
---@field ScaleMode CanvasScaleMode
---@field SceneObject SceneObject
---@field Transform Transform
CanvasScaler = {}

---@param obj EngineObject
---@param delaySeconds number?
function CanvasScaler.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function CanvasScaler.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function CanvasScaler.IsNullOrDestroyed(obj) end

---@param screenPixels Vector2
---@return number
function CanvasScaler:ComputeScaleFactor(screenPixels) end

---@param T table
function CanvasScaler:GetComponent(T) end

---@param T table
---@param includeInactive any
function CanvasScaler:GetComponentInChildren(T, includeInactive) end

---@param T table
function CanvasScaler:GetComponentInParent(T) end

---@param T table
function CanvasScaler:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function CanvasScaler:SendMessage(method, argument, requireReceiver) end

function CanvasScaler:StopAllTasks() end

---@return string
function CanvasScaler:ToString() end

---@enum CanvasUpdate
CanvasUpdate = {
  Prelayout = 0,
  Layout = 1,
  PostLayout = 2,
}

---@class CheckPointData
---@field checkPoints Vector2[]
---@field gridSize Vector2
CheckPointData = {}

---@class CircleCollider2D
---@field AttachedRigidbody Rigidbody2D
---@field Bounciness number
---@field Depth number
---@field Enabled boolean
---@field Friction number
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field IsTrigger boolean
---@field Name string
---@field Offset Vector2
---@field Radius number
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
CircleCollider2D = {}

---@param obj EngineObject
---@param delaySeconds number?
function CircleCollider2D.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function CircleCollider2D.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function CircleCollider2D.IsNullOrDestroyed(obj) end

---@param T table
function CircleCollider2D:GetComponent(T) end

---@param T table
---@param includeInactive any
function CircleCollider2D:GetComponentInChildren(T, includeInactive) end

---@param T table
function CircleCollider2D:GetComponentInParent(T) end

---@param T table
function CircleCollider2D:GetComponents(T) end

---@param point Vector2
---@return boolean
function CircleCollider2D:OverlapPoint(point) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function CircleCollider2D:SendMessage(method, argument, requireReceiver) end

function CircleCollider2D:StopAllTasks() end

---@return string
function CircleCollider2D:ToString() end

---@class Collider
---@field AttachedRigidbody Rigidbody
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field IsTrigger boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
Collider = {}

---@param obj EngineObject
---@param delaySeconds number?
function Collider.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function Collider.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function Collider.IsNullOrDestroyed(obj) end

---@param T table
function Collider:GetComponent(T) end

---@param T table
---@param includeInactive any
function Collider:GetComponentInChildren(T, includeInactive) end

---@param T table
function Collider:GetComponentInParent(T) end

---@param T table
function Collider:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function Collider:SendMessage(method, argument, requireReceiver) end

function Collider:StopAllTasks() end

---@return string
function Collider:ToString() end

---@class Collider2D
---@field AttachedRigidbody Rigidbody2D
---@field Bounciness number
---@field Depth number
---@field Enabled boolean
---@field Friction number
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field IsTrigger boolean
---@field Name string
---@field Offset Vector2
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
Collider2D = {}

---@param obj EngineObject
---@param delaySeconds number?
function Collider2D.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function Collider2D.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function Collider2D.IsNullOrDestroyed(obj) end

---@param T table
function Collider2D:GetComponent(T) end

---@param T table
---@param includeInactive any
function Collider2D:GetComponentInChildren(T, includeInactive) end

---@param T table
function Collider2D:GetComponentInParent(T) end

---@param T table
function Collider2D:GetComponents(T) end

---@param point Vector2
---@return boolean
function Collider2D:OverlapPoint(point) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function Collider2D:SendMessage(method, argument, requireReceiver) end

function Collider2D:StopAllTasks() end

---@return string
function Collider2D:ToString() end

---@class Collision
---@field Collider Collider
---@field ContactCount integer
---@field Contacts ContactPoint[]
---@field OtherCollider Collider
---@field RelativeVelocity Vector3
---@field Rigidbody Rigidbody
---@field SceneObject SceneObject
---@field Transform Transform
Collision = {}

---@class Collision2D
---@field Collider Collider2D
---@field ContactCount integer
---@field Contacts ContactPoint2D[]
---@field OtherCollider Collider2D
---@field OtherRigidbody Rigidbody2D
---@field RelativeVelocity Vector2
---@field Rigidbody Rigidbody2D
---@field SceneObject SceneObject
---@field Transform Transform
Collision2D = {}

---@class Color
---@field black Color
---@field blue Color
---@field clear Color
---@field cyan Color
---@field gray Color
---@field green Color
---@field grey Color
---@field magenta Color
---@field orange Color
---@field red Color
---@field white Color
---@field yellow Color
---@field a number
---@field b number
---@field g number
---@field r number
Color = {}

---@param text string
---@return Color
function Color.Hex(text) end

---@param a Color
---@param b Color
---@param t number
---@return Color
function Color.Lerp(a, b, t) end

---@return Color
---@overload fun(r: number, g: number, b: number, a: number?): Color
function Color.New() end

---@param a Color
---@param b Color
---@return Color
function Color.__add(a, b) end

---@param a Color
---@param b Color
---@return boolean
function Color.__eq(a, b) end

---@param a Color
---@param b Color
---@return Color
---@overload fun(a: Color, s: number): Color
function Color.__mul(a, b) end

---@return string
function Color:ToString() end

---@class Color32
---@field a integer
---@field b integer
---@field g integer
---@field r integer
Color32 = {}

---@return Color32
---@overload fun(r: integer, g: integer, b: integer, a: integer): Color32
function Color32.New() end

---@param a Color32
---@param b Color32
---@return boolean
function Color32.__eq(a, b) end

---@return string
function Color32:ToString() end

---@class ColorGradient
---@field keys ColorKey[]
ColorGradient = {}

---@return ColorGradient
---@overload fun(keys: ColorKey[]): ColorGradient
function ColorGradient.New() end

---@param time number
---@return Color
function ColorGradient:Evaluate(time) end

---@class ColorKey
---@field color Color
---@field time number
ColorKey = {}

---@return ColorKey
---@overload fun(time: number, color: Color): ColorKey
function ColorKey.New() end

---@param left ColorKey
---@param right ColorKey
---@return boolean
function ColorKey.__eq(left, right) end

---@return string
function ColorKey:ToString() end

---@class Component
---@field InstanceId integer
---@field IsDestroyed boolean
---@field Name string
---@field SceneObject SceneObject
---@field Transform Transform
Component = {}

---@param obj EngineObject
---@param delaySeconds number?
function Component.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function Component.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function Component.IsNullOrDestroyed(obj) end

---@param T table
function Component:GetComponent(T) end

---@param T table
---@param includeInactive any
function Component:GetComponentInChildren(T, includeInactive) end

---@param T table
function Component:GetComponentInParent(T) end

---@param T table
function Component:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function Component:SendMessage(method, argument, requireReceiver) end

---@return string
function Component:ToString() end

---@class Config
---@field androidLocalPro string
---@field iosLocalPro string
---@field localMaterial string
---@field prelaunch boolean
---@field resVersion integer
---@field testLocalUrl boolean
---@field wrapVersion integer
Config = {}

---@class ContactPoint
---@field normal Vector3
---@field point Vector3
---@field separation number
ContactPoint = {}

---@return ContactPoint
---@overload fun(Point: Vector3, Normal: Vector3, Separation: number): ContactPoint
function ContactPoint.New() end

---@param left ContactPoint
---@param right ContactPoint
---@return boolean
function ContactPoint.__eq(left, right) end

---@return string
function ContactPoint:ToString() end

---@class ContactPoint2D
---@field normal Vector2
---@field point Vector2
ContactPoint2D = {}

---@return ContactPoint2D
---@overload fun(Point: Vector2, Normal: Vector2): ContactPoint2D
function ContactPoint2D.New() end

---@param left ContactPoint2D
---@param right ContactPoint2D
---@return boolean
function ContactPoint2D.__eq(left, right) end

---@return string
function ContactPoint2D:ToString() end

---@class ContentLibrary
---@field Current ContentLibrary
---@field LogCategory string
---@field Builtins BuiltinResources
ContentLibrary = {}

---@param name string
---@return AssetBundle
function ContentLibrary:FindBundle(name) end

---@class ContentRequest
---@field Completed table
---@field IsDone boolean
---@field KeepWaiting boolean
ContentRequest = {}

---@class DistanceJoint2D
---@field Anchor Vector2
---@field AttachedRigidbody Rigidbody2D
---@field AutoConfigureConnectedAnchor boolean
---@field AutoConfigureDistance boolean
---@field BreakForce number
---@field BreakTorque number
---@field ConnectedAnchor Vector2
---@field ConnectedBody Rigidbody2D
---@field Distance number
---@field EnableCollision boolean
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field MaxDistanceOnly boolean
---@field Name string
---@field ReactionForce Vector2
---@field ReactionTorque number
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
DistanceJoint2D = {}

---@param obj EngineObject
---@param delaySeconds number?
function DistanceJoint2D.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function DistanceJoint2D.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function DistanceJoint2D.IsNullOrDestroyed(obj) end

---@param T table
function DistanceJoint2D:GetComponent(T) end

---@param T table
---@param includeInactive any
function DistanceJoint2D:GetComponentInChildren(T, includeInactive) end

---@param T table
function DistanceJoint2D:GetComponentInParent(T) end

---@param T table
function DistanceJoint2D:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function DistanceJoint2D:SendMessage(method, argument, requireReceiver) end

function DistanceJoint2D:StopAllTasks() end

---@return string
function DistanceJoint2D:ToString() end

---@class DownloadSingleFiles
---@field HasInstance boolean
---@field Instance DownloadSingleFiles
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field ObjectName string
---@field RunningCount integer
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field WaitingCount integer
---@field debug boolean
---@field maxLoadingCount integer
DownloadSingleFiles = {}

---@param obj EngineObject
---@param delaySeconds number?
function DownloadSingleFiles.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function DownloadSingleFiles.DestroyImmediate(obj) end

---@return boolean
function DownloadSingleFiles.IsInited() end

---@param obj EngineObject
---@return boolean
function DownloadSingleFiles.IsNullOrDestroyed(obj) end

function DownloadSingleFiles:DisposeAll() end

---@param T table
function DownloadSingleFiles:GetComponent(T) end

---@param T table
---@param includeInactive any
function DownloadSingleFiles:GetComponentInChildren(T, includeInactive) end

---@param T table
function DownloadSingleFiles:GetComponentInParent(T) end

---@param T table
function DownloadSingleFiles:GetComponents(T) end

---@param asset Asset
function DownloadSingleFiles:LoadAsset(asset) end

---@param assetGroup Asset[]
---@param onLoaded function
---@param onLoadFailed function
---@param onProgress function
function DownloadSingleFiles:LoadGroup(assetGroup, onLoaded, onLoadFailed, onProgress) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function DownloadSingleFiles:SendMessage(method, argument, requireReceiver) end

function DownloadSingleFiles:StopAllTasks() end

---@param asset Asset
function DownloadSingleFiles:StopLoadAsset(asset) end

---@return string
function DownloadSingleFiles:ToString() end

---@class DownloadSingleFiles.Asset
---@field LocalFile string
---@field Verify function
---@field WebUrl string
---@field onComplete function
---@field onError function
DownloadSingleFiles.Asset = {}

---@param webUrl string
---@param localFile string
---@param verify function?
---@return DownloadSingleFiles.Asset
function DownloadSingleFiles.Asset.New(webUrl, localFile, verify) end

---@return string
function DownloadSingleFiles.Asset:ToString() end

---@class DragUI
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field _meshrender MeshRenderer
---@field _painter RenderTexturePainter
---@field _painterMaskTex Texture2D
---@field colorTemp Color
---@field m_drag UGUIDrag
DragUI = {}

---@param obj EngineObject
---@param delaySeconds number?
function DragUI.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function DragUI.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function DragUI.IsNullOrDestroyed(obj) end

---@param T table
function DragUI:GetComponent(T) end

---@param T table
---@param includeInactive any
function DragUI:GetComponentInChildren(T, includeInactive) end

---@param T table
function DragUI:GetComponentInParent(T) end

---@param T table
function DragUI:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function DragUI:SendMessage(method, argument, requireReceiver) end

function DragUI:StopAllTasks() end

---@return string
function DragUI:ToString() end

---@class DrawOnMeshPoints
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field MeshNormalMap Texture
---@field MeshOcclusionMap Texture
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field _PressMesh MeshPoints
---@field _drawMaterial Material
---@field baseTex Texture
---@field canvasHeight integer
---@field canvasWidth integer
---@field drawOnTex Texture
---@field getIsInit boolean
---@field maskTex Texture
---@field penColor Color
---@field renderTexture RenderTexture
---@field screenPostemp Vector3
---@field showingMaterial Material
---@field touchUV Vector2
DrawOnMeshPoints = {}

---@param obj EngineObject
---@param delaySeconds number?
function DrawOnMeshPoints.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function DrawOnMeshPoints.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function DrawOnMeshPoints.IsNullOrDestroyed(obj) end

---@param isShow boolean
---@param screenPos Vector3
function DrawOnMeshPoints:DrawPressTexure(isShow, screenPos) end

---@param screenPos Vector3
function DrawOnMeshPoints:DrawTextureOn(screenPos) end

---@param T table
function DrawOnMeshPoints:GetComponent(T) end

---@param T table
---@param includeInactive any
function DrawOnMeshPoints:GetComponentInChildren(T, includeInactive) end

---@param T table
function DrawOnMeshPoints:GetComponentInParent(T) end

---@param T table
function DrawOnMeshPoints:GetComponents(T) end

---@param screenPos Vector3
---@return Color
function DrawOnMeshPoints:GetTouchOnColor(screenPos) end

function DrawOnMeshPoints:Init() end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function DrawOnMeshPoints:SendMessage(method, argument, requireReceiver) end

---@param texture Texture
function DrawOnMeshPoints:SetBaseShowTexture(texture) end

---@param color Color
function DrawOnMeshPoints:SetNowDrawColor(color) end

---@param texture Texture
function DrawOnMeshPoints:SetNowDrawTex(texture) end

---@param strength number
function DrawOnMeshPoints:SetPressMaterialStrength(strength) end

function DrawOnMeshPoints:StopAllTasks() end

---@return string
function DrawOnMeshPoints:ToString() end

---@class DynamicAsset
---@field transparentSprite Sprite
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field asset Asset
---@field autoDisposeAsset boolean
---@field autoLoad boolean
---@field cacheAsset boolean
---@field frameName string
---@field material Material
---@field nameId string
---@field onInited table
---@field prevTex Texture
---@field replaceMatTexture boolean
---@field restoreOnDisable boolean
---@field textureReadonly boolean
---@field url string
DynamicAsset = {}

---@param url string
---@param textureReadonly boolean
---@return Asset
function DynamicAsset.CreateAsset(url, textureReadonly) end

---@param obj EngineObject
---@param delaySeconds number?
function DynamicAsset.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function DynamicAsset.DestroyImmediate(obj) end

---@param dynamicAssets DynamicAsset[]
---@param onInited function
---@param onProgress function
function DynamicAsset.Init(dynamicAssets, onInited, onProgress) end

---@param obj EngineObject
---@return boolean
function DynamicAsset.IsNullOrDestroyed(obj) end

---@param T table
function DynamicAsset:GetComponent(T) end

---@param T table
---@param includeInactive any
function DynamicAsset:GetComponentInChildren(T, includeInactive) end

---@param T table
function DynamicAsset:GetComponentInParent(T) end

---@param T table
function DynamicAsset:GetComponents(T) end

function DynamicAsset:LoadSprite() end

---@param disposeAsset boolean
function DynamicAsset:RemoveSprite(disposeAsset) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function DynamicAsset:SendMessage(method, argument, requireReceiver) end

function DynamicAsset:StopAllTasks() end

---@return string
function DynamicAsset:ToString() end

---@enum Ease
Ease = {
  Linear = 0,
  InSine = 1,
  OutSine = 2,
  InOutSine = 3,
  InQuad = 4,
  OutQuad = 5,
  InOutQuad = 6,
  InCubic = 7,
  OutCubic = 8,
  InOutCubic = 9,
  InQuart = 10,
  OutQuart = 11,
  InOutQuart = 12,
  InQuint = 13,
  OutQuint = 14,
  InOutQuint = 15,
  InExpo = 16,
  OutExpo = 17,
  InOutExpo = 18,
  InCirc = 19,
  OutCirc = 20,
  InOutCirc = 21,
  InBack = 22,
  OutBack = 23,
  InOutBack = 24,
  InElastic = 25,
  OutElastic = 26,
  InOutElastic = 27,
  InBounce = 28,
  OutBounce = 29,
  InOutBounce = 30,
}

---@class Eases
Eases = {}

---@param ease Ease
---@param t number
---@return number
function Eases.Evaluate(ease, t) end

---@class EngineObject
---@field InstanceId integer
---@field IsDestroyed boolean
---@field Name string
EngineObject = {}

---@param obj EngineObject
---@param delaySeconds number?
function EngineObject.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function EngineObject.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function EngineObject.IsNullOrDestroyed(obj) end

---@return string
function EngineObject:ToString() end

---@class EventMessenger
EventMessenger = {}

---@param eventType string
---@param handler function
---@param permanent boolean?
---@overload fun(T: table, eventType: any, handler: any, permanent: any)
---@overload fun(T1: table, T2: table, eventType: any, handler: any, permanent: any)
---@overload fun(T1: table, T2: table, T3: table, eventType: any, handler: any, permanent: any)
function EventMessenger.AddListener(eventType, handler, permanent) end

---@param eventType string
---@overload fun(T: table, eventType: any, arg: any)
---@overload fun(T1: table, T2: table, eventType: any, arg1: any, arg2: any)
---@overload fun(T1: table, T2: table, T3: table, eventType: any, arg1: any, arg2: any, arg3: any)
function EventMessenger.Broadcast(eventType) end

function EventMessenger.Cleanup() end

function EventMessenger.Clear() end

---@param eventType string
---@return integer
function EventMessenger.ListenerCount(eventType) end

---@param eventType string
---@param handler function
---@overload fun(T: table, eventType: any, handler: any)
---@overload fun(T1: table, T2: table, eventType: any, handler: any)
---@overload fun(T1: table, T2: table, T3: table, eventType: any, handler: any)
function EventMessenger.RemoveListener(eventType, handler) end

---@class EventSystem
---@field Current EventSystem
---@field MouseLeftId integer
---@field MouseMiddleId integer
---@field MouseRightId integer
---@field DragThreshold integer
---@field Enabled boolean
EventSystem = {}

---@param pointerId integer
---@return PointerEventData
function EventSystem:GetPointerData(pointerId) end

---@return boolean
---@overload fun(self: EventSystem, pointerId: integer): boolean
function EventSystem:IsPointerOverGameObject() end

---@class EventTriggerListener
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field OnClick function
---@field OnDown function
---@field OnDragging function
---@field OnEnter function
---@field OnExit function
---@field OnUp function
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
EventTriggerListener = {}

---@param obj EngineObject
---@param delaySeconds number?
function EventTriggerListener.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function EventTriggerListener.DestroyImmediate(obj) end

---@param go SceneObject
---@return EventTriggerListener
function EventTriggerListener.Get(go) end

---@param obj EngineObject
---@return boolean
function EventTriggerListener.IsNullOrDestroyed(obj) end

---@param T table
function EventTriggerListener:GetComponent(T) end

---@param T table
---@param includeInactive any
function EventTriggerListener:GetComponentInChildren(T, includeInactive) end

---@param T table
function EventTriggerListener:GetComponentInParent(T) end

---@param T table
function EventTriggerListener:GetComponents(T) end

---@param eventData PointerEventData
function EventTriggerListener:OnDrag(eventData) end

---@param eventData PointerEventData
function EventTriggerListener:OnPointerClick(eventData) end

---@param eventData PointerEventData
function EventTriggerListener:OnPointerDown(eventData) end

---@param eventData PointerEventData
function EventTriggerListener:OnPointerEnter(eventData) end

---@param eventData PointerEventData
function EventTriggerListener:OnPointerExit(eventData) end

---@param eventData PointerEventData
function EventTriggerListener:OnPointerUp(eventData) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function EventTriggerListener:SendMessage(method, argument, requireReceiver) end

function EventTriggerListener:StopAllTasks() end

---@return string
function EventTriggerListener:ToString() end

---@enum FilterMode
FilterMode = {
  Point = 0,
  Bilinear = 1,
  Trilinear = 2,
}

---@class FixedJoint2D
---@field Anchor Vector2
---@field AttachedRigidbody Rigidbody2D
---@field AutoConfigureConnectedAnchor boolean
---@field BreakForce number
---@field BreakTorque number
---@field ConnectedAnchor Vector2
---@field ConnectedBody Rigidbody2D
---@field DampingRatio number
---@field EnableCollision boolean
---@field Enabled boolean
---@field Frequency number
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field ReactionForce Vector2
---@field ReactionTorque number
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
FixedJoint2D = {}

---@param obj EngineObject
---@param delaySeconds number?
function FixedJoint2D.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function FixedJoint2D.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function FixedJoint2D.IsNullOrDestroyed(obj) end

---@param T table
function FixedJoint2D:GetComponent(T) end

---@param T table
---@param includeInactive any
function FixedJoint2D:GetComponentInChildren(T, includeInactive) end

---@param T table
function FixedJoint2D:GetComponentInParent(T) end

---@param T table
function FixedJoint2D:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function FixedJoint2D:SendMessage(method, argument, requireReceiver) end

function FixedJoint2D:StopAllTasks() end

---@return string
function FixedJoint2D:ToString() end

---@class Font
---@field Default Font
---@field AtlasVersion integer
---@field GlyphCount integer
---@field InstanceId integer
---@field IsDestroyed boolean
---@field Name string
---@field Texture Texture2D
Font = {}

---@param obj EngineObject
---@param delaySeconds number?
function Font.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function Font.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function Font.IsNullOrDestroyed(obj) end

---@return string
function Font:ToString() end

---@enum ForceMode
ForceMode = {
  Force = 0,
  Impulse = 1,
  Acceleration = 2,
  VelocityChange = 3,
}

---@enum ForceMode2D
ForceMode2D = {
  Force = 0,
  Impulse = 1,
}

---@class FrameTime
---@field Delta number
---@field FixedDelta number
---@field FixedTime number
---@field FrameCount integer
---@field FrameDelta number
---@field InFixedStep boolean
---@field MaximumDelta number
---@field RealtimeSinceStartup number
---@field TargetFrameRate integer
---@field Time number
---@field TimeScale number
---@field UnscaledDelta number
---@field UnscaledTime number
FrameTime = {}

---@return FrameTime
function FrameTime.New() end

---@class GlobalManager
---@field HasInstance boolean
---@field Instance GlobalManager
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field ObjectName string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field frameRate integer
---@field multiTouchEnabled boolean
---@field onAppResume UiEvent
---@field onInterstitialWillShow UiEvent
---@field resumeShowAd boolean
GlobalManager = {}

---@param obj EngineObject
---@param delaySeconds number?
function GlobalManager.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function GlobalManager.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function GlobalManager.IsNullOrDestroyed(obj) end

---@param T table
function GlobalManager:GetComponent(T) end

---@param T table
---@param includeInactive any
function GlobalManager:GetComponentInChildren(T, includeInactive) end

---@param T table
function GlobalManager:GetComponentInParent(T) end

---@param T table
function GlobalManager:GetComponents(T) end

---@param payload string
function GlobalManager:OnApplicationWillEnterForeground(payload) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function GlobalManager:SendMessage(method, argument, requireReceiver) end

function GlobalManager:StopAllTasks() end

---@return string
function GlobalManager:ToString() end

---@class Graphic
---@field Canvas Canvas
---@field Color Color
---@field Depth integer
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field MainTexture Texture
---@field Material Material
---@field Name string
---@field RaycastTarget boolean
---@field RectTransform RectTransform
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
Graphic = {}

---@param obj EngineObject
---@param delaySeconds number?
function Graphic.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function Graphic.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function Graphic.IsNullOrDestroyed(obj) end

---@param T table
function Graphic:GetComponent(T) end

---@param T table
---@param includeInactive any
function Graphic:GetComponentInChildren(T, includeInactive) end

---@param T table
function Graphic:GetComponentInParent(T) end

---@param T table
function Graphic:GetComponents(T) end

function Graphic:OnRectDimensionsChanged() end

---@param screenPoint Vector2
---@param eventCamera Camera
---@return boolean
function Graphic:Raycast(screenPoint, eventCamera) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function Graphic:SendMessage(method, argument, requireReceiver) end

function Graphic:SetLayoutDirty() end

function Graphic:SetVerticesDirty() end

function Graphic:StopAllTasks() end

---@return string
function Graphic:ToString() end

---@param to Color
---@param duration number
---@return Tween
function Graphic:TweenColor(to, duration) end

---@class GraphicRaycaster
---@field Enabled boolean
---@field EventCamera Camera
---@field IgnoreReversedGraphics boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
GraphicRaycaster = {}

---@param obj EngineObject
---@param delaySeconds number?
function GraphicRaycaster.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function GraphicRaycaster.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function GraphicRaycaster.IsNullOrDestroyed(obj) end

---@param T table
function GraphicRaycaster:GetComponent(T) end

---@param T table
---@param includeInactive any
function GraphicRaycaster:GetComponentInChildren(T, includeInactive) end

---@param T table
function GraphicRaycaster:GetComponentInParent(T) end

---@param T table
function GraphicRaycaster:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function GraphicRaycaster:SendMessage(method, argument, requireReceiver) end

function GraphicRaycaster:StopAllTasks() end

---@return string
function GraphicRaycaster:ToString() end

---@class HingeJoint2D
---@field Anchor Vector2
---@field AttachedRigidbody Rigidbody2D
---@field AutoConfigureConnectedAnchor boolean
---@field BreakForce number
---@field BreakTorque number
---@field ConnectedAnchor Vector2
---@field ConnectedBody Rigidbody2D
---@field EnableCollision boolean
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field JointAngle number
---@field LowerAngle number
---@field MaxMotorTorque number
---@field MotorSpeed number
---@field Name string
---@field ReactionForce Vector2
---@field ReactionTorque number
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field UpperAngle number
---@field UseLimits boolean
---@field UseMotor boolean
HingeJoint2D = {}

---@param obj EngineObject
---@param delaySeconds number?
function HingeJoint2D.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function HingeJoint2D.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function HingeJoint2D.IsNullOrDestroyed(obj) end

---@param T table
function HingeJoint2D:GetComponent(T) end

---@param T table
---@param includeInactive any
function HingeJoint2D:GetComponentInChildren(T, includeInactive) end

---@param T table
function HingeJoint2D:GetComponentInParent(T) end

---@param T table
function HingeJoint2D:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function HingeJoint2D:SendMessage(method, argument, requireReceiver) end

function HingeJoint2D:StopAllTasks() end

---@return string
function HingeJoint2D:ToString() end

---@class HorizontalLayoutGroup
---@field ChildAlignment TextAnchor
---@field ChildControlHeight boolean
---@field ChildControlWidth boolean
---@field ChildForceExpandHeight boolean
---@field ChildForceExpandWidth boolean
---@field Enabled boolean
---@field FlexibleHeight number
---@field FlexibleWidth number
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field LayoutPriority integer
---@field MinHeight number
---@field MinWidth number
---@field Name string
---@field Padding RectOffset
---@field PreferredHeight number
---@field PreferredWidth number
---@field RectTransform RectTransform
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Spacing number
---@field Transform Transform
HorizontalLayoutGroup = {}

---@param obj EngineObject
---@param delaySeconds number?
function HorizontalLayoutGroup.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function HorizontalLayoutGroup.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function HorizontalLayoutGroup.IsNullOrDestroyed(obj) end

function HorizontalLayoutGroup:CalculateLayoutInputHorizontal() end

function HorizontalLayoutGroup:CalculateLayoutInputVertical() end

---@param T table
function HorizontalLayoutGroup:GetComponent(T) end

---@param T table
---@param includeInactive any
function HorizontalLayoutGroup:GetComponentInChildren(T, includeInactive) end

---@param T table
function HorizontalLayoutGroup:GetComponentInParent(T) end

---@param T table
function HorizontalLayoutGroup:GetComponents(T) end

function HorizontalLayoutGroup:OnRectDimensionsChanged() end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function HorizontalLayoutGroup:SendMessage(method, argument, requireReceiver) end

function HorizontalLayoutGroup:SetDirty() end

function HorizontalLayoutGroup:SetLayoutHorizontal() end

function HorizontalLayoutGroup:SetLayoutVertical() end

function HorizontalLayoutGroup:StopAllTasks() end

---@return string
function HorizontalLayoutGroup:ToString() end

---@enum HorizontalWrapMode
HorizontalWrapMode = {
  Wrap = 0,
  Overflow = 1,
}

---@class Image
---@field Canvas Canvas
---@field Color Color
---@field Depth integer
---@field Enabled boolean
---@field FillCenter boolean
---@field FlexibleHeight number
---@field FlexibleWidth number
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field LayoutPriority integer
---@field MainTexture Texture
---@field Material Material
---@field MinHeight number
---@field MinWidth number
---@field Name string
---@field PixelsPerUnit number
---@field PreferredHeight number
---@field PreferredWidth number
---@field RaycastTarget boolean
---@field RectTransform RectTransform
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Sprite Sprite
---@field Transform Transform
---@field Type ImageType
Image = {}

---@param obj EngineObject
---@param delaySeconds number?
function Image.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function Image.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function Image.IsNullOrDestroyed(obj) end

function Image:CalculateLayoutInputHorizontal() end

function Image:CalculateLayoutInputVertical() end

---@param T table
function Image:GetComponent(T) end

---@param T table
---@param includeInactive any
function Image:GetComponentInChildren(T, includeInactive) end

---@param T table
function Image:GetComponentInParent(T) end

---@param T table
function Image:GetComponents(T) end

function Image:OnRectDimensionsChanged() end

---@param screenPoint Vector2
---@param eventCamera Camera
---@return boolean
function Image:Raycast(screenPoint, eventCamera) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function Image:SendMessage(method, argument, requireReceiver) end

function Image:SetLayoutDirty() end

function Image:SetNativeSize() end

function Image:SetVerticesDirty() end

function Image:StopAllTasks() end

---@return string
function Image:ToString() end

---@param to Color
---@param duration number
---@return Tween
function Image:TweenColor(to, duration) end

---@enum ImageType
ImageType = {
  Simple = 0,
  Sliced = 1,
}

---@class Input
---@field MousePosition Vector2
---@field MultiTouchEnabled boolean
---@field PointerDown boolean
---@field PointerHeld boolean
---@field PointerPosition Vector2
---@field PointerUp boolean
---@field TouchCount integer
---@field Touches Touch[]
Input = {}

---@param key Key
---@return boolean
function Input.GetKey(key) end

---@param key Key
---@return boolean
function Input.GetKeyDown(key) end

---@param key Key
---@return boolean
function Input.GetKeyUp(key) end

---@param button integer
---@return boolean
function Input.GetMouseButton(button) end

---@param button integer
---@return boolean
function Input.GetMouseButtonDown(button) end

---@param button integer
---@return boolean
function Input.GetMouseButtonUp(button) end

---@param index integer
---@return Touch
function Input.GetTouch(index) end

---@class InputUtil
---@field isOnUI boolean
InputUtil = {}

---@return boolean
function InputUtil.CheckMouseOnUI() end

---@return boolean
---@overload fun(canvas: Canvas, screenPosition: Vector2): boolean
function InputUtil.IsPointerOverGameObject() end

---@class InternalSDKManagerScript
InternalSDKManagerScript = {}

---@param token string
---@return boolean
function InternalSDKManagerScript:HasInstalledApp(token) end

---@return boolean
function InternalSDKManagerScript:IsFinishedSignIn() end

---@return integer
function InternalSDKManagerScript:IsSignedIn() end

---@param token string
---@return boolean
function InternalSDKManagerScript:OpenApp(token) end

---@param storeId string
---@param inapp boolean
---@param ct string
---@param pt string
---@param offsetY number
function InternalSDKManagerScript:OpenStore(storeId, inapp, ct, pt, offsetY) end

---@param name string
---@param message string
---@param stackTrace string
function InternalSDKManagerScript:RecordCustomException(name, message, stackTrace) end

function InternalSDKManagerScript:SignInWithApple() end

function InternalSDKManagerScript:SignInWithFacebook() end

function InternalSDKManagerScript:SignInWithWeChat() end

---@return boolean
function InternalSDKManagerScript:checkNetworkAvailable() end

function InternalSDKManagerScript:checkVersion() end

---@param userid string
function InternalSDKManagerScript:dataSyncByUserid(userid) end

function InternalSDKManagerScript:dataSyncForAndroid() end

---@return number
function InternalSDKManagerScript:densityScale() end

function InternalSDKManagerScript:doNewsBlast() end

function InternalSDKManagerScript:endSession() end

---@return string
function InternalSDKManagerScript:getAppIconPath() end

---@return string
function InternalSDKManagerScript:getAppName() end

---@return integer
function InternalSDKManagerScript:getAppStoreCode() end

---@return string
function InternalSDKManagerScript:getAppStoreName() end

---@return string
function InternalSDKManagerScript:getCommonValue() end

---@param index integer
---@return string
function InternalSDKManagerScript:getCommonValueByIndex(index) end

---@return string
function InternalSDKManagerScript:getContactUsUrl() end

---@return string
function InternalSDKManagerScript:getCountryCode() end

---@return integer
function InternalSDKManagerScript:getFreeSpaceSize() end

---@return string
function InternalSDKManagerScript:getMainAppUrls() end

---@return string
function InternalSDKManagerScript:getPrivacyUrl() end

---@return string
function InternalSDKManagerScript:getSDCardPath() end

---@return string
function InternalSDKManagerScript:getTermOfUseUrl() end

---@return string
function InternalSDKManagerScript:getUserData() end

---@return string
function InternalSDKManagerScript:getUserID() end

function InternalSDKManagerScript:goAccountSetting() end

function InternalSDKManagerScript:goNetworkSetting() end

---@return boolean
function InternalSDKManagerScript:goToAppStore() end

function InternalSDKManagerScript:goToNotificationSettings() end

---@return boolean
function InternalSDKManagerScript:hasNotch() end

---@return boolean
function InternalSDKManagerScript:isAccountAvailable() end

---@return boolean
function InternalSDKManagerScript:isInCN() end

---@return boolean
function InternalSDKManagerScript:isSysNotificationEnabled() end

---@return boolean
function InternalSDKManagerScript:isTablet() end

---@return boolean
function InternalSDKManagerScript:isTestMode() end

---@return boolean
function InternalSDKManagerScript:isUserNotificationEnabled() end

---@param path string
---@return integer
function InternalSDKManagerScript:listAssetFiles(path) end

---@param message string
function InternalSDKManagerScript:makeToast(message) end

---@param eventName string
function InternalSDKManagerScript:messageTriggerEvent(eventName) end

---@param url string
function InternalSDKManagerScript:openUrlInApp(url) end

function InternalSDKManagerScript:pickImageFromAlbum() end

---@param message string
function InternalSDKManagerScript:popAlertDialog(message) end

function InternalSDKManagerScript:rateUs() end

---@param sFileDir string
function InternalSDKManagerScript:refreshDCIM(sFileDir) end

function InternalSDKManagerScript:registerNotification() end

function InternalSDKManagerScript:removeLoadingView() end

---@param imageBytes string
---@param dataLength integer
---@param dir string
function InternalSDKManagerScript:saveToAlbum(imageBytes, dataLength, dir) end

---@param subject string
---@param body string
function InternalSDKManagerScript:sendEmail(subject, body) end

---@param subject string
---@param message string
---@param fileName string
function InternalSDKManagerScript:sendEmailAndFilePic(subject, message, fileName) end

---@param gameObjectName string
function InternalSDKManagerScript:setGameObjectNameForInternal(gameObjectName) end

---@param language string
function InternalSDKManagerScript:setLanguage(language) end

---@param jsonData string
---@return boolean
function InternalSDKManagerScript:setUserData(jsonData) end

function InternalSDKManagerScript:showLoadingView() end

function InternalSDKManagerScript:showMoreGames() end

function InternalSDKManagerScript:showNetworkAlert() end

function InternalSDKManagerScript:startAutoRateUs() end

function InternalSDKManagerScript:startToCheckMicrophone() end

function InternalSDKManagerScript:startToCheckNetwork() end

function InternalSDKManagerScript:stopCheckingMicrophone() end

---@param enabled boolean
function InternalSDKManagerScript:switchNotificationStatus(enabled) end

---@enum InternetReachability
InternetReachability = {
  NotReachable = 0,
  LocalNetwork = 1,
  Carrier = 2,
}

---@class Joint2D
---@field Anchor Vector2
---@field AttachedRigidbody Rigidbody2D
---@field AutoConfigureConnectedAnchor boolean
---@field BreakForce number
---@field BreakTorque number
---@field ConnectedAnchor Vector2
---@field ConnectedBody Rigidbody2D
---@field EnableCollision boolean
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field ReactionForce Vector2
---@field ReactionTorque number
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
Joint2D = {}

---@param obj EngineObject
---@param delaySeconds number?
function Joint2D.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function Joint2D.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function Joint2D.IsNullOrDestroyed(obj) end

---@param T table
function Joint2D:GetComponent(T) end

---@param T table
---@param includeInactive any
function Joint2D:GetComponentInChildren(T, includeInactive) end

---@param T table
function Joint2D:GetComponentInParent(T) end

---@param T table
function Joint2D:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function Joint2D:SendMessage(method, argument, requireReceiver) end

function Joint2D:StopAllTasks() end

---@return string
function Joint2D:ToString() end

---@enum Key
Key = {
  None = 0,
  Escape = 1,
  Space = 2,
  Enter = 3,
  Backspace = 4,
  Tab = 5,
  Left = 6,
  Right = 7,
  Up = 8,
  Down = 9,
  LeftShift = 10,
  RightShift = 11,
  LeftControl = 12,
  RightControl = 13,
  LeftAlt = 14,
  RightAlt = 15,
  A = 16,
  B = 17,
  C = 18,
  D = 19,
  E = 20,
  F = 21,
  G = 22,
  H = 23,
  I = 24,
  J = 25,
  K = 26,
  L = 27,
  M = 28,
  N = 29,
  O = 30,
  P = 31,
  Q = 32,
  R = 33,
  S = 34,
  T = 35,
  U = 36,
  V = 37,
  W = 38,
  X = 39,
  Y = 40,
  Z = 41,
  Digit0 = 42,
  Digit1 = 43,
  Digit2 = 44,
  Digit3 = 45,
  Digit4 = 46,
  Digit5 = 47,
  Digit6 = 48,
  Digit7 = 49,
  Digit8 = 50,
  Digit9 = 51,
  F1 = 52,
  F2 = 53,
  F3 = 54,
  F4 = 55,
  F5 = 56,
  F6 = 57,
  F7 = 58,
  F8 = 59,
  F9 = 60,
  F10 = 61,
  F11 = 62,
  F12 = 63,
}

---@class Label
---@field ActiveFont Font
---@field Alignment TextAnchor
---@field Canvas Canvas
---@field Color Color
---@field Depth integer
---@field Enabled boolean
---@field FlexibleHeight number
---@field FlexibleWidth number
---@field Font Font
---@field FontSize integer
---@field HorizontalOverflow HorizontalWrapMode
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field LayoutPriority integer
---@field LineSpacing number
---@field MainTexture Texture
---@field Material Material
---@field MinHeight number
---@field MinWidth number
---@field Name string
---@field OnLinkClick UiEvent
---@field PreferredHeight number
---@field PreferredWidth number
---@field RaycastTarget boolean
---@field RectTransform RectTransform
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field SupportRichText boolean
---@field Text string
---@field Transform Transform
---@field VerticalOverflow VerticalWrapMode
Label = {}

---@param obj EngineObject
---@param delaySeconds number?
function Label.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function Label.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function Label.IsNullOrDestroyed(obj) end

function Label:CalculateLayoutInputHorizontal() end

function Label:CalculateLayoutInputVertical() end

---@param T table
function Label:GetComponent(T) end

---@param T table
---@param includeInactive any
function Label:GetComponentInChildren(T, includeInactive) end

---@param T table
function Label:GetComponentInParent(T) end

---@param T table
function Label:GetComponents(T) end

---@param screenPoint Vector2
---@param eventCamera Camera
---@return string
function Label:LinkAt(screenPoint, eventCamera) end

---@param eventData PointerEventData
function Label:OnPointerClick(eventData) end

function Label:OnRectDimensionsChanged() end

---@param screenPoint Vector2
---@param eventCamera Camera
---@return boolean
function Label:Raycast(screenPoint, eventCamera) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function Label:SendMessage(method, argument, requireReceiver) end

function Label:SetLayoutDirty() end

function Label:SetVerticesDirty() end

function Label:StopAllTasks() end

---@return string
function Label:ToString() end

---@param to Color
---@param duration number
---@return Tween
function Label:TweenColor(to, duration) end

---@param text string
---@param duration number
---@param richText boolean?
---@return Tween
function Label:TypeText(text, duration, richText) end

---@class LayerMask
---@field Everything integer
---@field Nothing integer
LayerMask = {}

---@param mask integer
---@param layer integer
---@return boolean
function LayerMask.Includes(mask, layer) end

---@param layers integer[]
---@return integer
function LayerMask.Of(layers) end

---@class LayoutElement
---@field Enabled boolean
---@field FlexibleHeight number
---@field FlexibleWidth number
---@field IgnoreLayout boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field LayoutPriority integer
---@field MinHeight number
---@field MinWidth number
---@field Name string
---@field PreferredHeight number
---@field PreferredWidth number
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
LayoutElement = {}

---@param obj EngineObject
---@param delaySeconds number?
function LayoutElement.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function LayoutElement.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function LayoutElement.IsNullOrDestroyed(obj) end

function LayoutElement:CalculateLayoutInputHorizontal() end

function LayoutElement:CalculateLayoutInputVertical() end

---@param T table
function LayoutElement:GetComponent(T) end

---@param T table
---@param includeInactive any
function LayoutElement:GetComponentInChildren(T, includeInactive) end

---@param T table
function LayoutElement:GetComponentInParent(T) end

---@param T table
function LayoutElement:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function LayoutElement:SendMessage(method, argument, requireReceiver) end

function LayoutElement:StopAllTasks() end

---@return string
function LayoutElement:ToString() end

---@class LayoutGroup
---@field ChildAlignment TextAnchor
---@field Enabled boolean
---@field FlexibleHeight number
---@field FlexibleWidth number
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field LayoutPriority integer
---@field MinHeight number
---@field MinWidth number
---@field Name string
---@field Padding RectOffset
---@field PreferredHeight number
---@field PreferredWidth number
---@field RectTransform RectTransform
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
LayoutGroup = {}

---@param obj EngineObject
---@param delaySeconds number?
function LayoutGroup.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function LayoutGroup.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function LayoutGroup.IsNullOrDestroyed(obj) end

function LayoutGroup:CalculateLayoutInputHorizontal() end

function LayoutGroup:CalculateLayoutInputVertical() end

---@param T table
function LayoutGroup:GetComponent(T) end

---@param T table
---@param includeInactive any
function LayoutGroup:GetComponentInChildren(T, includeInactive) end

---@param T table
function LayoutGroup:GetComponentInParent(T) end

---@param T table
function LayoutGroup:GetComponents(T) end

function LayoutGroup:OnRectDimensionsChanged() end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function LayoutGroup:SendMessage(method, argument, requireReceiver) end

function LayoutGroup:SetDirty() end

function LayoutGroup:SetLayoutHorizontal() end

function LayoutGroup:SetLayoutVertical() end

function LayoutGroup:StopAllTasks() end

---@return string
function LayoutGroup:ToString() end

---@enum LoadPath
LoadPath = {
  Resources = 0,
  StreamingAssets = 1,
}

---@class Log
Log = {}

---@param text string
---@overload fun(category: string, text: string)
function Log.Error(text) end

---@param text string
---@param stackTrace string
function Log.Exception(text, stackTrace) end

---@param text string
---@overload fun(category: string, text: string)
function Log.Message(text) end

---@param text string
---@overload fun(category: string, text: string)
function Log.Warning(text) end

---@enum LoopType
LoopType = {
  Restart = 0,
  Yoyo = 1,
}

---@class LuaAnimatorComponent
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field assetsRef AssetsRef
---@field luaPath string
---@field luaTable table
---@field useRequireLua boolean
LuaAnimatorComponent = {}

---@param go SceneObject
---@param path string
---@param type type?
---@return LuaComponent
function LuaAnimatorComponent.AddLuaComponent(go, path, type) end

---@param obj EngineObject
---@param delaySeconds number?
function LuaAnimatorComponent.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function LuaAnimatorComponent.DestroyImmediate(obj) end

---@param go SceneObject
---@param table table
---@return table
function LuaAnimatorComponent.Get(go, table) end

---@param obj EngineObject
---@return boolean
function LuaAnimatorComponent.IsNullOrDestroyed(obj) end

---@param param string
function LuaAnimatorComponent:CSCallLuaFun(param) end

---@param luaFunc string
function LuaAnimatorComponent:CallLuaFun(luaFunc) end

---@param T table
function LuaAnimatorComponent:GetComponent(T) end

---@param T table
---@param includeInactive any
function LuaAnimatorComponent:GetComponentInChildren(T, includeInactive) end

---@param T table
function LuaAnimatorComponent:GetComponentInParent(T) end

---@param T table
function LuaAnimatorComponent:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function LuaAnimatorComponent:SendMessage(method, argument, requireReceiver) end

function LuaAnimatorComponent:StopAllTasks() end

---@return string
function LuaAnimatorComponent:ToString() end

---@class LuaBehaviour
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field _name string
---@field assetsRef AssetsRef
---@field luaPath string
---@field useRequireLua boolean
LuaBehaviour = {}

---@param obj EngineObject
---@param delaySeconds number?
function LuaBehaviour.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function LuaBehaviour.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function LuaBehaviour.IsNullOrDestroyed(obj) end

---@param param string
function LuaBehaviour:CSCallLuaFun(param) end

---@param luaFunc string
function LuaBehaviour:CallLuaFun(luaFunc) end

---@param T table
function LuaBehaviour:GetComponent(T) end

---@param T table
---@param includeInactive any
function LuaBehaviour:GetComponentInChildren(T, includeInactive) end

---@param T table
function LuaBehaviour:GetComponentInParent(T) end

---@param T table
function LuaBehaviour:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function LuaBehaviour:SendMessage(method, argument, requireReceiver) end

function LuaBehaviour:StopAllTasks() end

---@return string
function LuaBehaviour:ToString() end

---@class LuaCollision2DComponent
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field assetsRef AssetsRef
---@field luaPath string
---@field luaTable table
---@field useRequireLua boolean
LuaCollision2DComponent = {}

---@param go SceneObject
---@param path string
---@param type type?
---@return LuaComponent
function LuaCollision2DComponent.AddLuaComponent(go, path, type) end

---@param obj EngineObject
---@param delaySeconds number?
function LuaCollision2DComponent.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function LuaCollision2DComponent.DestroyImmediate(obj) end

---@param go SceneObject
---@param table table
---@return table
function LuaCollision2DComponent.Get(go, table) end

---@param obj EngineObject
---@return boolean
function LuaCollision2DComponent.IsNullOrDestroyed(obj) end

---@param param string
function LuaCollision2DComponent:CSCallLuaFun(param) end

---@param luaFunc string
function LuaCollision2DComponent:CallLuaFun(luaFunc) end

---@param T table
function LuaCollision2DComponent:GetComponent(T) end

---@param T table
---@param includeInactive any
function LuaCollision2DComponent:GetComponentInChildren(T, includeInactive) end

---@param T table
function LuaCollision2DComponent:GetComponentInParent(T) end

---@param T table
function LuaCollision2DComponent:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function LuaCollision2DComponent:SendMessage(method, argument, requireReceiver) end

function LuaCollision2DComponent:StopAllTasks() end

---@return string
function LuaCollision2DComponent:ToString() end

---@class LuaCollision3DComponent
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field assetsRef AssetsRef
---@field luaPath string
---@field luaTable table
---@field useRequireLua boolean
LuaCollision3DComponent = {}

---@param go SceneObject
---@param path string
---@param type type?
---@return LuaComponent
function LuaCollision3DComponent.AddLuaComponent(go, path, type) end

---@param obj EngineObject
---@param delaySeconds number?
function LuaCollision3DComponent.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function LuaCollision3DComponent.DestroyImmediate(obj) end

---@param go SceneObject
---@param table table
---@return table
function LuaCollision3DComponent.Get(go, table) end

---@param obj EngineObject
---@return boolean
function LuaCollision3DComponent.IsNullOrDestroyed(obj) end

---@param param string
function LuaCollision3DComponent:CSCallLuaFun(param) end

---@param luaFunc string
function LuaCollision3DComponent:CallLuaFun(luaFunc) end

---@param T table
function LuaCollision3DComponent:GetComponent(T) end

---@param T table
---@param includeInactive any
function LuaCollision3DComponent:GetComponentInChildren(T, includeInactive) end

---@param T table
function LuaCollision3DComponent:GetComponentInParent(T) end

---@param T table
function LuaCollision3DComponent:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function LuaCollision3DComponent:SendMessage(method, argument, requireReceiver) end

function LuaCollision3DComponent:StopAllTasks() end

---@return string
function LuaCollision3DComponent:ToString() end

---@class LuaComponent
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field assetsRef AssetsRef
---@field luaPath string
---@field luaTable table
---@field useRequireLua boolean
LuaComponent = {}

---@param go SceneObject
---@param path string
---@param type type?
---@return LuaComponent
function LuaComponent.AddLuaComponent(go, path, type) end

---@param obj EngineObject
---@param delaySeconds number?
function LuaComponent.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function LuaComponent.DestroyImmediate(obj) end

---@param go SceneObject
---@param table table
---@return table
function LuaComponent.Get(go, table) end

---@param obj EngineObject
---@return boolean
function LuaComponent.IsNullOrDestroyed(obj) end

---@param param string
function LuaComponent:CSCallLuaFun(param) end

---@param luaFunc string
function LuaComponent:CallLuaFun(luaFunc) end

---@param T table
function LuaComponent:GetComponent(T) end

---@param T table
---@param includeInactive any
function LuaComponent:GetComponentInChildren(T, includeInactive) end

---@param T table
function LuaComponent:GetComponentInParent(T) end

---@param T table
function LuaComponent:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function LuaComponent:SendMessage(method, argument, requireReceiver) end

function LuaComponent:StopAllTasks() end

---@return string
function LuaComponent:ToString() end

---@class LuaRenderComponent
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field assetsRef AssetsRef
---@field luaPath string
---@field luaTable table
---@field useRequireLua boolean
LuaRenderComponent = {}

---@param go SceneObject
---@param path string
---@param type type?
---@return LuaComponent
function LuaRenderComponent.AddLuaComponent(go, path, type) end

---@param obj EngineObject
---@param delaySeconds number?
function LuaRenderComponent.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function LuaRenderComponent.DestroyImmediate(obj) end

---@param go SceneObject
---@param table table
---@return table
function LuaRenderComponent.Get(go, table) end

---@param obj EngineObject
---@return boolean
function LuaRenderComponent.IsNullOrDestroyed(obj) end

---@param param string
function LuaRenderComponent:CSCallLuaFun(param) end

---@param luaFunc string
function LuaRenderComponent:CallLuaFun(luaFunc) end

---@param T table
function LuaRenderComponent:GetComponent(T) end

---@param T table
---@param includeInactive any
function LuaRenderComponent:GetComponentInChildren(T, includeInactive) end

---@param T table
function LuaRenderComponent:GetComponentInParent(T) end

---@param T table
function LuaRenderComponent:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function LuaRenderComponent:SendMessage(method, argument, requireReceiver) end

function LuaRenderComponent:StopAllTasks() end

---@return string
function LuaRenderComponent:ToString() end

---@class LuaUGUIComponent
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field assetsRef AssetsRef
---@field luaPath string
---@field luaTable table
---@field useRequireLua boolean
LuaUGUIComponent = {}

---@param go SceneObject
---@param path string
---@param type type?
---@return LuaComponent
function LuaUGUIComponent.AddLuaComponent(go, path, type) end

---@param obj EngineObject
---@param delaySeconds number?
function LuaUGUIComponent.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function LuaUGUIComponent.DestroyImmediate(obj) end

---@param go SceneObject
---@param table table
---@return table
function LuaUGUIComponent.Get(go, table) end

---@param obj EngineObject
---@return boolean
function LuaUGUIComponent.IsNullOrDestroyed(obj) end

---@param param string
function LuaUGUIComponent:CSCallLuaFun(param) end

---@param luaFunc string
function LuaUGUIComponent:CallLuaFun(luaFunc) end

---@param T table
function LuaUGUIComponent:GetComponent(T) end

---@param T table
---@param includeInactive any
function LuaUGUIComponent:GetComponentInChildren(T, includeInactive) end

---@param T table
function LuaUGUIComponent:GetComponentInParent(T) end

---@param T table
function LuaUGUIComponent:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function LuaUGUIComponent:SendMessage(method, argument, requireReceiver) end

function LuaUGUIComponent:StopAllTasks() end

---@return string
function LuaUGUIComponent:ToString() end

---@class LuaUGUIDragerComponent
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field assetsRef AssetsRef
---@field luaPath string
---@field luaTable table
---@field useRequireLua boolean
LuaUGUIDragerComponent = {}

---@param go SceneObject
---@param path string
---@param type type?
---@return LuaComponent
function LuaUGUIDragerComponent.AddLuaComponent(go, path, type) end

---@param obj EngineObject
---@param delaySeconds number?
function LuaUGUIDragerComponent.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function LuaUGUIDragerComponent.DestroyImmediate(obj) end

---@param go SceneObject
---@param table table
---@return table
function LuaUGUIDragerComponent.Get(go, table) end

---@param obj EngineObject
---@return boolean
function LuaUGUIDragerComponent.IsNullOrDestroyed(obj) end

---@param param string
function LuaUGUIDragerComponent:CSCallLuaFun(param) end

---@param luaFunc string
function LuaUGUIDragerComponent:CallLuaFun(luaFunc) end

---@param T table
function LuaUGUIDragerComponent:GetComponent(T) end

---@param T table
---@param includeInactive any
function LuaUGUIDragerComponent:GetComponentInChildren(T, includeInactive) end

---@param T table
function LuaUGUIDragerComponent:GetComponentInParent(T) end

---@param T table
function LuaUGUIDragerComponent:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function LuaUGUIDragerComponent:SendMessage(method, argument, requireReceiver) end

function LuaUGUIDragerComponent:StopAllTasks() end

---@return string
function LuaUGUIDragerComponent:ToString() end

---@class LuaUGUIPointerAndDragerComponent
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field assetsRef AssetsRef
---@field luaPath string
---@field luaTable table
---@field useRequireLua boolean
LuaUGUIPointerAndDragerComponent = {}

---@param go SceneObject
---@param path string
---@param type type?
---@return LuaComponent
function LuaUGUIPointerAndDragerComponent.AddLuaComponent(go, path, type) end

---@param obj EngineObject
---@param delaySeconds number?
function LuaUGUIPointerAndDragerComponent.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function LuaUGUIPointerAndDragerComponent.DestroyImmediate(obj) end

---@param go SceneObject
---@param table table
---@return table
function LuaUGUIPointerAndDragerComponent.Get(go, table) end

---@param obj EngineObject
---@return boolean
function LuaUGUIPointerAndDragerComponent.IsNullOrDestroyed(obj) end

---@param param string
function LuaUGUIPointerAndDragerComponent:CSCallLuaFun(param) end

---@param luaFunc string
function LuaUGUIPointerAndDragerComponent:CallLuaFun(luaFunc) end

---@param T table
function LuaUGUIPointerAndDragerComponent:GetComponent(T) end

---@param T table
---@param includeInactive any
function LuaUGUIPointerAndDragerComponent:GetComponentInChildren(T, includeInactive) end

---@param T table
function LuaUGUIPointerAndDragerComponent:GetComponentInParent(T) end

---@param T table
function LuaUGUIPointerAndDragerComponent:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function LuaUGUIPointerAndDragerComponent:SendMessage(method, argument, requireReceiver) end

function LuaUGUIPointerAndDragerComponent:StopAllTasks() end

---@return string
function LuaUGUIPointerAndDragerComponent:ToString() end

---@class MainAppLaunchController
---@field LOADING_SIZE number
---@field MostUpdatePasses integer
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field handedOver boolean
---@field loadingBarGroup CanvasGroup
---@field loadingPro RectTransform
---@field luaCom SceneObject
MainAppLaunchController = {}

---@param obj EngineObject
---@param delaySeconds number?
function MainAppLaunchController.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function MainAppLaunchController.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function MainAppLaunchController.IsNullOrDestroyed(obj) end

---@param T table
function MainAppLaunchController:GetComponent(T) end

---@param T table
---@param includeInactive any
function MainAppLaunchController:GetComponentInChildren(T, includeInactive) end

---@param T table
function MainAppLaunchController:GetComponentInParent(T) end

---@param T table
function MainAppLaunchController:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function MainAppLaunchController:SendMessage(method, argument, requireReceiver) end

function MainAppLaunchController:StopAllTasks() end

---@return string
function MainAppLaunchController:ToString() end

---@class MainAppLaunchPageManager
---@field BgmBundle string
---@field ChineseConsent string
---@field LaunchBundle string
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field _link Label
---@field logoAnim RectTransform
MainAppLaunchPageManager = {}

---@param obj EngineObject
---@param delaySeconds number?
function MainAppLaunchPageManager.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function MainAppLaunchPageManager.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function MainAppLaunchPageManager.IsNullOrDestroyed(obj) end

---@param T table
function MainAppLaunchPageManager:GetComponent(T) end

---@param T table
---@param includeInactive any
function MainAppLaunchPageManager:GetComponentInChildren(T, includeInactive) end

---@param T table
function MainAppLaunchPageManager:GetComponentInParent(T) end

---@param T table
function MainAppLaunchPageManager:GetComponents(T) end

---@param index string
function MainAppLaunchPageManager:LinkTouchCall(index) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function MainAppLaunchPageManager:SendMessage(method, argument, requireReceiver) end

function MainAppLaunchPageManager:StopAllTasks() end

---@return string
function MainAppLaunchPageManager:ToString() end

---@class MainAppLoadingPage
---@field KeptBundles string[]
---@field LoadingBundle string
---@field LoadingObjectName string
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field _loading Image
MainAppLoadingPage = {}

---@param obj EngineObject
---@param delaySeconds number?
function MainAppLoadingPage.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function MainAppLoadingPage.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function MainAppLoadingPage.IsNullOrDestroyed(obj) end

---@param T table
function MainAppLoadingPage:GetComponent(T) end

---@param T table
---@param includeInactive any
function MainAppLoadingPage:GetComponentInChildren(T, includeInactive) end

---@param T table
function MainAppLoadingPage:GetComponentInParent(T) end

---@param T table
function MainAppLoadingPage:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function MainAppLoadingPage:SendMessage(method, argument, requireReceiver) end

function MainAppLoadingPage:StopAllTasks() end

---@return string
function MainAppLoadingPage:ToString() end

---@class Material
---@field Color Color
---@field InstanceId integer
---@field IsDestroyed boolean
---@field MainTexture Texture
---@field Name string
---@field Shader Shader
---@field Version integer
Material = {}

---@param obj EngineObject
---@param delaySeconds number?
function Material.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function Material.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function Material.IsNullOrDestroyed(obj) end

---@param shader Shader
---@return Material
---@overload fun(source: Material): Material
function Material.New(shader) end

---@param other Material
function Material:CopyPropertiesFrom(other) end

---@param name string
---@return Color
---@overload fun(self: Material, id: integer): Color
function Material:GetColor(name) end

---@param name string
---@return number
---@overload fun(self: Material, id: integer): number
function Material:GetFloat(name) end

---@param name string
---@return integer
---@overload fun(self: Material, id: integer): integer
function Material:GetInt(name) end

---@param name string
---@return Texture
---@overload fun(self: Material, id: integer): Texture
function Material:GetTexture(name) end

---@param name string
---@return Vector4
---@overload fun(self: Material, id: integer): Vector4
function Material:GetVector(name) end

---@param name string
---@return boolean
---@overload fun(self: Material, id: integer): boolean
function Material:HasProperty(name) end

---@param name string
---@param value Color
---@overload fun(self: Material, id: integer, value: Color)
function Material:SetColor(name, value) end

---@param name string
---@param value number
---@overload fun(self: Material, id: integer, value: number)
function Material:SetFloat(name, value) end

---@param name string
---@param value integer
---@overload fun(self: Material, id: integer, value: integer)
function Material:SetInt(name, value) end

---@param name string
---@param value Texture
---@overload fun(self: Material, id: integer, value: Texture)
function Material:SetTexture(name, value) end

---@param name string
---@param value Vector4
---@overload fun(self: Material, id: integer, value: Vector4)
function Material:SetVector(name, value) end

---@return string
function Material:ToString() end

---@class MaterialPropertyBlock
---@field InstanceId integer
---@field IsDestroyed boolean
---@field IsEmpty boolean
---@field Name string
---@field Version integer
MaterialPropertyBlock = {}

---@param obj EngineObject
---@param delaySeconds number?
function MaterialPropertyBlock.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function MaterialPropertyBlock.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function MaterialPropertyBlock.IsNullOrDestroyed(obj) end

---@return MaterialPropertyBlock
function MaterialPropertyBlock.New() end

function MaterialPropertyBlock:Clear() end

---@param name string
---@return Color
---@overload fun(self: MaterialPropertyBlock, id: integer): Color
function MaterialPropertyBlock:GetColor(name) end

---@param name string
---@return number
---@overload fun(self: MaterialPropertyBlock, id: integer): number
function MaterialPropertyBlock:GetFloat(name) end

---@param name string
---@return integer
---@overload fun(self: MaterialPropertyBlock, id: integer): integer
function MaterialPropertyBlock:GetInt(name) end

---@param name string
---@return Texture
---@overload fun(self: MaterialPropertyBlock, id: integer): Texture
function MaterialPropertyBlock:GetTexture(name) end

---@param name string
---@return Vector4
---@overload fun(self: MaterialPropertyBlock, id: integer): Vector4
function MaterialPropertyBlock:GetVector(name) end

---@param name string
---@param value Color
---@overload fun(self: MaterialPropertyBlock, id: integer, value: Color)
function MaterialPropertyBlock:SetColor(name, value) end

---@param name string
---@param value number
---@overload fun(self: MaterialPropertyBlock, id: integer, value: number)
function MaterialPropertyBlock:SetFloat(name, value) end

---@param name string
---@param value integer
---@overload fun(self: MaterialPropertyBlock, id: integer, value: integer)
function MaterialPropertyBlock:SetInt(name, value) end

---@param name string
---@param value Texture
---@overload fun(self: MaterialPropertyBlock, id: integer, value: Texture)
function MaterialPropertyBlock:SetTexture(name, value) end

---@param name string
---@param value Vector4
---@overload fun(self: MaterialPropertyBlock, id: integer, value: Vector4)
function MaterialPropertyBlock:SetVector(name, value) end

---@return string
function MaterialPropertyBlock:ToString() end

---@class MathUtil
MathUtil = {}

---@param a Rect
---@param b Rect
---@return boolean
function MathUtil.Intersect(a, b) end

---@param array any[]
---@return any[]
---@overload fun(T: table, array: any)
function MathUtil.RandomSort(array) end

---@class Mesh
---@field MaxVertices integer
---@field Bounds Bounds
---@field Colors Color[]
---@field Colors32 Color32[]
---@field InstanceId integer
---@field IsDestroyed boolean
---@field Name string
---@field Normals Vector3[]
---@field SubMeshCount integer
---@field Triangles integer[]
---@field UV Vector2[]
---@field VertexCount integer
---@field Vertices Vector3[]
Mesh = {}

---@param obj EngineObject
---@param delaySeconds number?
function Mesh.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function Mesh.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function Mesh.IsNullOrDestroyed(obj) end

---@return Mesh
function Mesh.New() end

function Mesh:Clear() end

---@return Mesh
function Mesh:Clone() end

function Mesh:Dispose() end

---@param subMesh integer
---@return integer[]
function Mesh:GetTriangles(subMesh) end

function Mesh:RecalculateBounds() end

function Mesh:RecalculateNormals() end

---@return string
function Mesh:ToString() end

---@class MeshCollider
---@field AttachedRigidbody Rigidbody
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field IsTrigger boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field SharedMesh Mesh
---@field Transform Transform
MeshCollider = {}

---@param obj EngineObject
---@param delaySeconds number?
function MeshCollider.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function MeshCollider.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function MeshCollider.IsNullOrDestroyed(obj) end

---@param T table
function MeshCollider:GetComponent(T) end

---@param T table
---@param includeInactive any
function MeshCollider:GetComponentInChildren(T, includeInactive) end

---@param T table
function MeshCollider:GetComponentInParent(T) end

---@param T table
function MeshCollider:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function MeshCollider:SendMessage(method, argument, requireReceiver) end

function MeshCollider:StopAllTasks() end

---@return string
function MeshCollider:ToString() end

---@class MeshDeformer
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field _damping number
---@field _pressSize number
---@field _springForce number
---@field damping number
---@field deformingMesh Mesh
---@field displacedVertices Vector3[]
---@field originalVertices Vector3[]
---@field pressSize number
---@field springForce number
---@field uniformScale number
---@field vertexVelocities Vector3[]
MeshDeformer = {}

---@param obj EngineObject
---@param delaySeconds number?
function MeshDeformer.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function MeshDeformer.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function MeshDeformer.IsNullOrDestroyed(obj) end

---@param point Vector3
---@param force number
function MeshDeformer:AddDeformingForce(point, force) end

---@param T table
function MeshDeformer:GetComponent(T) end

---@param T table
---@param includeInactive any
function MeshDeformer:GetComponentInChildren(T, includeInactive) end

---@param T table
function MeshDeformer:GetComponentInParent(T) end

---@param T table
function MeshDeformer:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function MeshDeformer:SendMessage(method, argument, requireReceiver) end

function MeshDeformer:StopAllTasks() end

---@return string
function MeshDeformer:ToString() end

---@class MeshFilter
---@field InstanceId integer
---@field IsDestroyed boolean
---@field Mesh Mesh
---@field Name string
---@field SceneObject SceneObject
---@field SharedMesh Mesh
---@field Transform Transform
MeshFilter = {}

---@param obj EngineObject
---@param delaySeconds number?
function MeshFilter.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function MeshFilter.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function MeshFilter.IsNullOrDestroyed(obj) end

---@param T table
function MeshFilter:GetComponent(T) end

---@param T table
---@param includeInactive any
function MeshFilter:GetComponentInChildren(T, includeInactive) end

---@param T table
function MeshFilter:GetComponentInParent(T) end

---@param T table
function MeshFilter:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function MeshFilter:SendMessage(method, argument, requireReceiver) end

---@return string
function MeshFilter:ToString() end

---@class MeshPoints
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field _Material Material
---@field deformer MeshDeformer
---@field force number
---@field forceOffset number
---@field getIsInit boolean
---@field getMesh Mesh
---@field height integer
---@field isAutoInit boolean
---@field isPressed boolean
---@field pressForce number
---@field pressForceOffset number
---@field setMeshDamping number
---@field setMeshPressSize number
---@field setMeshSpringForce number
---@field vertices Vector3[]
---@field width integer
---@field xSize integer
---@field ySize integer
MeshPoints = {}

---@param obj EngineObject
---@param delaySeconds number?
function MeshPoints.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function MeshPoints.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function MeshPoints.IsNullOrDestroyed(obj) end

function MeshPoints:CreateMesh() end

---@param T table
function MeshPoints:GetComponent(T) end

---@param T table
---@param includeInactive any
function MeshPoints:GetComponentInChildren(T, includeInactive) end

---@param T table
function MeshPoints:GetComponentInParent(T) end

---@param T table
function MeshPoints:GetComponents(T) end

function MeshPoints:HandleInput() end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function MeshPoints:SendMessage(method, argument, requireReceiver) end

function MeshPoints:StopAllTasks() end

---@return string
function MeshPoints:ToString() end

---@class MeshRenderer
---@field Bounds Bounds
---@field Enabled boolean
---@field HasPropertyBlock boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field IsVisible boolean
---@field Material Material
---@field Materials Material[]
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field SharedMaterial Material
---@field SharedMaterials Material[]
---@field SortingLayerId integer
---@field SortingLayerName string
---@field SortingOrder integer
---@field Transform Transform
MeshRenderer = {}

---@param obj EngineObject
---@param delaySeconds number?
function MeshRenderer.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function MeshRenderer.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function MeshRenderer.IsNullOrDestroyed(obj) end

---@param T table
function MeshRenderer:GetComponent(T) end

---@param T table
---@param includeInactive any
function MeshRenderer:GetComponentInChildren(T, includeInactive) end

---@param T table
function MeshRenderer:GetComponentInParent(T) end

---@param T table
function MeshRenderer:GetComponents(T) end

---@param destination MaterialPropertyBlock
function MeshRenderer:GetPropertyBlock(destination) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function MeshRenderer:SendMessage(method, argument, requireReceiver) end

---@param block MaterialPropertyBlock
function MeshRenderer:SetPropertyBlock(block) end

function MeshRenderer:StopAllTasks() end

---@return string
function MeshRenderer:ToString() end

---@class MessengerBehaviour
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
MessengerBehaviour = {}

---@param obj EngineObject
---@param delaySeconds number?
function MessengerBehaviour.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function MessengerBehaviour.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function MessengerBehaviour.IsNullOrDestroyed(obj) end

---@param eventType string
---@param handler function
---@overload fun(self: MessengerBehaviour, T: table, eventType: any, handler: any)
---@overload fun(self: MessengerBehaviour, T: table, T2: table, eventType: any, handler: any)
---@overload fun(self: MessengerBehaviour, T: table, T2: table, T3: table, eventType: any, handler: any)
function MessengerBehaviour:AddListener(eventType, handler) end

---@param eventType string
---@overload fun(self: MessengerBehaviour, T: table, eventType: any, arg1: any)
---@overload fun(self: MessengerBehaviour, T: table, T2: table, eventType: any, arg1: any, arg2: any)
---@overload fun(self: MessengerBehaviour, T: table, T2: table, T3: table, eventType: any, arg1: any, arg2: any, arg3: any)
function MessengerBehaviour:DispatchEvent(eventType) end

---@param T table
function MessengerBehaviour:GetComponent(T) end

---@param T table
---@param includeInactive any
function MessengerBehaviour:GetComponentInChildren(T, includeInactive) end

---@param T table
function MessengerBehaviour:GetComponentInParent(T) end

---@param T table
function MessengerBehaviour:GetComponents(T) end

---@param eventType string
---@return boolean
function MessengerBehaviour:HasEventListener(eventType) end

function MessengerBehaviour:RemoveAllListeners() end

---@param eventType string
---@param handler function
---@overload fun(self: MessengerBehaviour, T: table, eventType: any, handler: any)
---@overload fun(self: MessengerBehaviour, T: table, T2: table, eventType: any, handler: any)
---@overload fun(self: MessengerBehaviour, T: table, T2: table, T3: table, eventType: any, handler: any)
function MessengerBehaviour:RemoveListener(eventType, handler) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function MessengerBehaviour:SendMessage(method, argument, requireReceiver) end

function MessengerBehaviour:StopAllTasks() end

---@return string
function MessengerBehaviour:ToString() end

---@class MirrorReflection
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field copyCamera Camera
---@field m_ClipPlaneOffset number
---@field m_DisablePixelLights boolean
---@field m_ReflectLayers integer
---@field m_TextureSize integer
---@field reflectionTexture RenderTexture
MirrorReflection = {}

---@param obj EngineObject
---@param delaySeconds number?
function MirrorReflection.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function MirrorReflection.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function MirrorReflection.IsNullOrDestroyed(obj) end

---@param T table
function MirrorReflection:GetComponent(T) end

---@param T table
---@param includeInactive any
function MirrorReflection:GetComponentInChildren(T, includeInactive) end

---@param T table
function MirrorReflection:GetComponentInParent(T) end

---@param T table
function MirrorReflection:GetComponents(T) end

---@param camera Camera
---@return Camera
function MirrorReflection:ReflectionCameraFor(camera) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function MirrorReflection:SendMessage(method, argument, requireReceiver) end

function MirrorReflection:StopAllTasks() end

---@return string
function MirrorReflection:ToString() end

---@class ModuleManager
---@field HasInstance boolean
---@field Instance ModuleManager
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field ObjectName string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field moduleName string
ModuleManager = {}

---@param obj EngineObject
---@param delaySeconds number?
function ModuleManager.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function ModuleManager.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function ModuleManager.IsNullOrDestroyed(obj) end

---@param moduleName string
---@param isShowAd boolean
---@return boolean
function ModuleManager:EnterModule(moduleName, isShowAd) end

---@param T table
function ModuleManager:GetComponent(T) end

---@param T table
---@param includeInactive any
function ModuleManager:GetComponentInChildren(T, includeInactive) end

---@param T table
function ModuleManager:GetComponentInParent(T) end

---@param T table
function ModuleManager:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function ModuleManager:SendMessage(method, argument, requireReceiver) end

function ModuleManager:StopAllTasks() end

---@return string
function ModuleManager:ToString() end

---@enum MoreGameAnimationType
MoreGameAnimationType = {
  MGAT_NORMAL = 0,
  MGAT_BOUNCE = 1,
  MGAT_EXPAND = 2,
}

---@class MoreGameButton
---@field ObjectName string
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field OnMoreGameAppear UiEvent
---@field OnMoreGameButtonClicked UiEvent
---@field OnMoreGameButtonClickedWithIndex UnityEventWithInt
---@field OnMoreGameDisappear UiEvent
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field clickSound AudioClip
---@field material Material
---@field shownIndex integer
MoreGameButton = {}

---@param obj EngineObject
---@param delaySeconds number?
function MoreGameButton.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function MoreGameButton.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function MoreGameButton.IsNullOrDestroyed(obj) end

---@return SceneObject
function MoreGameButton.ShowMoreGameBtn() end

---@param T table
function MoreGameButton:GetComponent(T) end

---@param T table
---@param includeInactive any
function MoreGameButton:GetComponentInChildren(T, includeInactive) end

---@param T table
function MoreGameButton:GetComponentInParent(T) end

---@param T table
function MoreGameButton:GetComponents(T) end

---@param payload string
function MoreGameButton:OnMoreGameDidAppear(payload) end

---@param payload string
function MoreGameButton:OnMoreGameDidDisappear(payload) end

---@param payload string
function MoreGameButton:OnMoreGameDownloadImagesFinished(payload) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function MoreGameButton:SendMessage(method, argument, requireReceiver) end

function MoreGameButton:StopAllTasks() end

---@return string
function MoreGameButton:ToString() end

---@class MoreGameManagerScript
MoreGameManagerScript = {}

---@param index integer
function MoreGameManagerScript:clickedMoreGameButton(index) end

---@return string
function MoreGameManagerScript:getButtonImagePath() end

---@return string
function MoreGameManagerScript:getDefaultAppIconPath() end

---@return string
function MoreGameManagerScript:getFirstAppIconPath() end

---@return string[]
function MoreGameManagerScript:getIconsPath() end

---@return string
function MoreGameManagerScript:getSmallButtonImagePath() end

---@param index integer
function MoreGameManagerScript:moreGameIconChanged(index) end

function MoreGameManagerScript:refresh() end

---@param gameObjectName string
function MoreGameManagerScript:setGameObjectNameForMGM(gameObjectName) end

---@param animation MoreGameAnimationType
function MoreGameManagerScript:show(animation) end

---@class MultiWebrequest
---@field BlockBufferSize integer
---@field BlockCount integer
---@field IsError boolean
---@field KeepWaiting boolean
---@field OnProgress function
---@field Progress number
MultiWebrequest = {}

---@param webUrl string
---@param localFile string
---@param totalSize integer
---@param blockCount integer
---@return MultiWebrequest
function MultiWebrequest.New(webUrl, localFile, totalSize, blockCount) end

function MultiWebrequest:Dispose() end

---@class Native2DLayerScaler
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field referenceCanvas CanvasScaler
Native2DLayerScaler = {}

---@param obj EngineObject
---@param delaySeconds number?
function Native2DLayerScaler.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function Native2DLayerScaler.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function Native2DLayerScaler.IsNullOrDestroyed(obj) end

---@param T table
function Native2DLayerScaler:GetComponent(T) end

---@param T table
---@param includeInactive any
function Native2DLayerScaler:GetComponentInChildren(T, includeInactive) end

---@param T table
function Native2DLayerScaler:GetComponentInParent(T) end

---@param T table
function Native2DLayerScaler:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function Native2DLayerScaler:SendMessage(method, argument, requireReceiver) end

function Native2DLayerScaler:StopAllTasks() end

---@return string
function Native2DLayerScaler:ToString() end

---@class Native2dAnchor
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field canvas RectTransform
---@field position Position
---@field updateAlways boolean
Native2dAnchor = {}

---@param obj EngineObject
---@param delaySeconds number?
function Native2dAnchor.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function Native2dAnchor.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function Native2dAnchor.IsNullOrDestroyed(obj) end

---@param T table
function Native2dAnchor:GetComponent(T) end

---@param T table
---@param includeInactive any
function Native2dAnchor:GetComponentInChildren(T, includeInactive) end

---@param T table
function Native2dAnchor:GetComponentInParent(T) end

---@param T table
function Native2dAnchor:GetComponents(T) end

function Native2dAnchor:PlaceByCamera() end

function Native2dAnchor:PlaceByCanvas() end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function Native2dAnchor:SendMessage(method, argument, requireReceiver) end

function Native2dAnchor:StopAllTasks() end

---@return string
function Native2dAnchor:ToString() end

---@enum Native2dAnchor.Position
Native2dAnchor.Position = {
  CENTER = 0,
  TOP = 1,
  BOTTOM = 2,
  LEFT = 3,
  RIGHT = 4,
  TOP_LEFT = 5,
  TOP_RIGHT = 6,
  BOTTOM_LEFT = 7,
  BOTTOM_RIGHT = 8,
}

---@class Native2dCamera2DSetting
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field designHeight integer
---@field designWidth integer
---@field fixType FixType
Native2dCamera2DSetting = {}

---@param obj EngineObject
---@param delaySeconds number?
function Native2dCamera2DSetting.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function Native2dCamera2DSetting.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function Native2dCamera2DSetting.IsNullOrDestroyed(obj) end

---@param designWidth integer
---@param designHeight integer
---@param screenWidth integer
---@param screenHeight integer
---@return number
function Native2dCamera2DSetting.OrthographicSizeFor(designWidth, designHeight, screenWidth, screenHeight) end

---@param T table
function Native2dCamera2DSetting:GetComponent(T) end

---@param T table
---@param includeInactive any
function Native2dCamera2DSetting:GetComponentInChildren(T, includeInactive) end

---@param T table
function Native2dCamera2DSetting:GetComponentInParent(T) end

---@param T table
function Native2dCamera2DSetting:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function Native2dCamera2DSetting:SendMessage(method, argument, requireReceiver) end

function Native2dCamera2DSetting:StopAllTasks() end

---@return string
function Native2dCamera2DSetting:ToString() end

---@enum Native2dCamera2DSetting.FixType
Native2dCamera2DSetting.FixType = {
  FixWidth = 0,
  FixHeight = 1,
}

---@class Native2dScreenUtil
Native2dScreenUtil = {}

---@return Vector2
function Native2dScreenUtil.GetScreenBottomCenter() end

---@return Vector2
function Native2dScreenUtil.GetScreenBottomLeft() end

---@return Vector2
function Native2dScreenUtil.GetScreenBottomRight() end

---@return Vector2
function Native2dScreenUtil.GetScreenCenter() end

---@return number
function Native2dScreenUtil.GetScreenHeight() end

---@return Vector2
function Native2dScreenUtil.GetScreenMiddleLeft() end

---@return Vector2
function Native2dScreenUtil.GetScreenMiddleRight() end

---@return Vector2
function Native2dScreenUtil.GetScreenTopCenter() end

---@return Vector2
function Native2dScreenUtil.GetScreenTopLeft() end

---@return Vector2
function Native2dScreenUtil.GetScreenTopRight() end

---@return number
function Native2dScreenUtil.GetScreenWidth() end

---@class NewsBlastScript
NewsBlastScript = {}

function NewsBlastScript:CancelShowNewsBlast() end

---@param gameObjectName string
function NewsBlastScript:SetGameObjectNameForNB(gameObjectName) end

---@param isDebugMode boolean
function NewsBlastScript:StartNews(isDebugMode) end

---@class ObjectTemplate
---@field Bundle string
---@field InstanceId integer
---@field IsDestroyed boolean
---@field Name string
ObjectTemplate = {}

---@param obj EngineObject
---@param delaySeconds number?
function ObjectTemplate.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function ObjectTemplate.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function ObjectTemplate.IsNullOrDestroyed(obj) end

---@param parent Transform?
---@return SceneObject
function ObjectTemplate:Instantiate(parent) end

---@return string
function ObjectTemplate:ToString() end

---@enum PERMISSION
PERMISSION = {
  kReadCalendar = 1,
  kWriteCalendar = 2,
  kCamera = 4,
  kReadContacts = 8,
  kWriteContacts = 16,
  kGetAccounts = 32,
  kAccessFineLocation = 64,
  kAccessCoraseLocation = 128,
  kRecordAudio = 256,
  kReadPhoneState = 512,
  kCallPhone = 1024,
  kReadCallLog = 2048,
  kWriteCallLog = 4096,
  kAddVoicemail = 8192,
  kUseSIP = 16384,
  kProcessOutgoingCalls = 32768,
  kBodySensors = 65536,
  kSendSMS = 131072,
  kReadSMS = 262144,
  kReceiveSMS = 524288,
  kReceiveWapPush = 1048576,
  kReceiveMMS = 2097152,
  kReadExternalStorage = 4194304,
  kWriteExternalStorage = 8388608,
}

---@class PageIndicator
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field currentColor Color
---@field dotColor Color
---@field dotCount integer
---@field dotSize Vector2
---@field dotSprite Sprite
---@field pageView PageViewEx
---@field shownPage integer
---@field spacing number
PageIndicator = {}

---@param obj EngineObject
---@param delaySeconds number?
function PageIndicator.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function PageIndicator.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function PageIndicator.IsNullOrDestroyed(obj) end

---@param count integer
function PageIndicator:Build(count) end

---@param T table
function PageIndicator:GetComponent(T) end

---@param T table
---@param includeInactive any
function PageIndicator:GetComponentInChildren(T, includeInactive) end

---@param T table
function PageIndicator:GetComponentInParent(T) end

---@param T table
function PageIndicator:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function PageIndicator:SendMessage(method, argument, requireReceiver) end

---@param index integer
function PageIndicator:ShowPage(index) end

function PageIndicator:StopAllTasks() end

---@return string
function PageIndicator:ToString() end

---@class PageViewEx
---@field Content RectTransform
---@field DecelerationRate number
---@field Elasticity number
---@field Enabled boolean
---@field Horizontal boolean
---@field HorizontalNormalizedPosition number
---@field Inertia boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field MovementType ScrollMovementType
---@field Name string
---@field NormalizedPosition Vector2
---@field RectTransform RectTransform
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field ScrollSensitivity number
---@field Transform Transform
---@field Velocity Vector2
---@field Vertical boolean
---@field VerticalNormalizedPosition number
---@field Viewport RectTransform
---@field autoInit boolean
---@field currentPage integer
---@field currentRealPage integer
---@field dragEnableOutSide boolean
---@field isDragging boolean
---@field isGliding boolean
---@field isLoop boolean
---@field nextPageDelta number
---@field nextPageDistance number
---@field nextPageDuring number
---@field onBeginDragAction function
---@field onDragAction function
---@field onEndDragAction function
---@field onNextPageChange UiEvent
---@field onPageChange UiEvent
---@field onPrevPageChange UiEvent
---@field onScrollOver UiEvent
---@field pageDamp number
---@field pageIndicator PageIndicator
---@field totalPage integer
PageViewEx = {}

---@param obj EngineObject
---@param delaySeconds number?
function PageViewEx.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function PageViewEx.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function PageViewEx.IsNullOrDestroyed(obj) end

---@param isNext boolean
function PageViewEx:CheckLoopEx(isNext) end

---@param T table
function PageViewEx:GetComponent(T) end

---@param T table
---@param includeInactive any
function PageViewEx:GetComponentInChildren(T, includeInactive) end

---@param T table
function PageViewEx:GetComponentInParent(T) end

---@param T table
function PageViewEx:GetComponents(T) end

---@param pageIndex integer
---@param anim boolean
function PageViewEx:GotoPage(pageIndex, anim) end

---@return boolean
function PageViewEx:HasNextPage() end

---@return boolean
function PageViewEx:HasPrevPage() end

---@param page integer?
---@return PageViewEx
function PageViewEx:Init(page) end

function PageViewEx:NextPage() end

---@param eventData PointerEventData
function PageViewEx:OnBeginDrag(eventData) end

---@param eventData PointerEventData
function PageViewEx:OnDrag(eventData) end

---@param eventData PointerEventData
function PageViewEx:OnEndDrag(eventData) end

---@param eventData PointerEventData
function PageViewEx:OnInitializePotentialDrag(eventData) end

---@param eventData PointerEventData
function PageViewEx:OnPointerExit(eventData) end

---@param eventData PointerEventData
function PageViewEx:OnPointerUp(eventData) end

function PageViewEx:OnRectDimensionsChanged() end

---@param eventData PointerEventData
function PageViewEx:OnScroll(eventData) end

---@return boolean
function PageViewEx:PageIsLoop() end

function PageViewEx:PrevPage() end

---@param stage CanvasUpdate
function PageViewEx:Rebuild(stage) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function PageViewEx:SendMessage(method, argument, requireReceiver) end

---@param index integer
function PageViewEx:ShowPage(index) end

function PageViewEx:StopAllTasks() end

function PageViewEx:StopMovement() end

---@return string
function PageViewEx:ToString() end

---@class PageViewEx.PageItem
---@field InstanceId integer
---@field IsDestroyed boolean
---@field Name string
---@field SceneObject SceneObject
---@field Transform Transform
---@field index integer
PageViewEx.PageItem = {}

---@param obj EngineObject
---@param delaySeconds number?
function PageViewEx.PageItem.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function PageViewEx.PageItem.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function PageViewEx.PageItem.IsNullOrDestroyed(obj) end

---@param T table
function PageViewEx.PageItem:GetComponent(T) end

---@param T table
---@param includeInactive any
function PageViewEx.PageItem:GetComponentInChildren(T, includeInactive) end

---@param T table
function PageViewEx.PageItem:GetComponentInParent(T) end

---@param T table
function PageViewEx.PageItem:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function PageViewEx.PageItem:SendMessage(method, argument, requireReceiver) end

---@return string
function PageViewEx.PageItem:ToString() end

---@class Paint3D
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field brushScale number
---@field canvasMat Material
---@field canvasMat2 Material
---@field colorChangeRate number
---@field drawLerpDamp number
---@field isAutoDestroy boolean
---@field isAutoInit boolean
---@field isErase boolean
---@field isInited boolean
---@field isShowSource boolean
---@field m_Collider MeshCollider
---@field m_renderTexMipmap boolean
---@field paintColorful Color[]
---@field paintType PaintType
---@field penColor Color
---@field penMat Material
---@field renderTexHeight integer
---@field renderTexWidth integer
---@field renderTexture RenderTexture
---@field renderTexture2 RenderTexture
---@field sourceTex Texture
---@field useVectorGraphic boolean
Paint3D = {}

---@param obj EngineObject
---@param delaySeconds number?
function Paint3D.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function Paint3D.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function Paint3D.IsNullOrDestroyed(obj) end

---@param rt RenderTexture?
function Paint3D:ClearCanvas(rt) end

---@param screenPos Vector3
---@param camera Camera?
---@param pen Texture?
---@param penScale number?
---@param drawMat Material?
---@param rt RenderTexture?
function Paint3D:ClickDraw(screenPos, camera, pen, penScale, drawMat, rt) end

---@param rt RenderTexture
---@param otherRt RenderTexture
---@param drawMat Material?
function Paint3D:DrawRT2OtherRT(rt, otherRt, drawMat) end

---@param screenPos Vector3
---@param camera Camera
---@param canvasMaterial Material?
function Paint3D:Drawing(screenPos, camera, canvasMaterial) end

function Paint3D:EndDraw() end

---@param T table
function Paint3D:GetComponent(T) end

---@param T table
---@param includeInactive any
function Paint3D:GetComponentInChildren(T, includeInactive) end

---@param T table
function Paint3D:GetComponentInParent(T) end

---@param T table
function Paint3D:GetComponents(T) end

function Paint3D:Init() end

---@param rt RenderTexture?
function Paint3D:ResetCanvas(rt) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function Paint3D:SendMessage(method, argument, requireReceiver) end

---@param texture Texture
function Paint3D:ShowTexture(texture) end

function Paint3D:StopAllTasks() end

---@return string
function Paint3D:ToString() end

---@enum Paint3D.PaintType
Paint3D.PaintType = {
  Scribble = 0,
  DrawLine = 1,
  DrawColorfulLine = 2,
  None = 100,
}

---@class PaintCompleteChecker
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field Progress number
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field canResetData boolean
---@field checkData ScribbleCheckData
---@field painter RenderTexturePainter
PaintCompleteChecker = {}

---@param obj EngineObject
---@param delaySeconds number?
function PaintCompleteChecker.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function PaintCompleteChecker.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function PaintCompleteChecker.IsNullOrDestroyed(obj) end

---@param screenPos Vector3
---@param camera Camera?
---@param isReverse boolean?
---@return boolean
function PaintCompleteChecker:CheckPosValid(screenPos, camera, isReverse) end

---@param screenPos Vector3
---@param camera Camera?
---@param isReverse boolean?
function PaintCompleteChecker:ClickDraw(screenPos, camera, isReverse) end

---@param screenPos Vector3
---@param camera Camera?
function PaintCompleteChecker:Drawing(screenPos, camera) end

function PaintCompleteChecker:EndDraw() end

---@param T table
function PaintCompleteChecker:GetComponent(T) end

---@param T table
---@param includeInactive any
function PaintCompleteChecker:GetComponentInChildren(T, includeInactive) end

---@param T table
function PaintCompleteChecker:GetComponentInParent(T) end

---@param T table
function PaintCompleteChecker:GetComponents(T) end

function PaintCompleteChecker:Reset() end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function PaintCompleteChecker:SendMessage(method, argument, requireReceiver) end

---@param texture Texture2D
---@param penTexture Texture
---@param brushScale number
---@param minAlpha integer
function PaintCompleteChecker:SetDataByTexture(texture, penTexture, brushScale, minAlpha) end

function PaintCompleteChecker:StopAllTasks() end

---@return string
function PaintCompleteChecker:ToString() end

---@class PaintedPicture
---@field DesktopAlbumFolder string
PaintedPicture = {}

---@param canvas RenderTexture
---@return string
function PaintedPicture.EncodeToPNG(canvas) end

---@param canvas RenderTexture
---@param folder string
---@param reportTo string?
---@return string
function PaintedPicture.SaveToAlbum(canvas, folder, reportTo) end

---@class Painter
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field brushScale number
---@field canvasMat Material
---@field canvasMat2 Material
---@field colorChangeRate number
---@field drawLerpDamp number
---@field isAutoDestroy boolean
---@field isAutoInit boolean
---@field isErase boolean
---@field isInited boolean
---@field isShowSource boolean
---@field m_colliders MeshCollider[]
---@field m_isUGUI boolean
---@field m_renderTexMipmap boolean
---@field paintColorful Color[]
---@field paintType PaintType
---@field penColor Color
---@field penMat Material
---@field renderTexHeight integer
---@field renderTexWidth integer
---@field renderTexture RenderTexture
---@field renderTexture2 RenderTexture
---@field sourceTex Texture
---@field useVectorGraphic boolean
Painter = {}

---@param obj EngineObject
---@param delaySeconds number?
function Painter.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function Painter.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function Painter.IsNullOrDestroyed(obj) end

---@param rt RenderTexture?
function Painter:ClearCanvas(rt) end

---@param screenPosOrUV Vector3
---@param camera Camera?
---@param pen Texture?
---@param penScale number?
---@param drawMat Material?
---@param rt RenderTexture?
---@param posIsUV boolean?
function Painter:ClickDraw(screenPosOrUV, camera, pen, penScale, drawMat, rt, posIsUV) end

---@param rt RenderTexture
---@param otherRt RenderTexture
---@param drawMat Material?
function Painter:DrawRT2OtherRT(rt, otherRt, drawMat) end

---@param screenPosOrUV Vector3
---@param camera Camera
---@param rt RenderTexture
---@param drawOutside boolean?
---@param posIsUV boolean?
function Painter:Drawing(screenPosOrUV, camera, rt, drawOutside, posIsUV) end

function Painter:EndDraw() end

---@param T table
function Painter:GetComponent(T) end

---@param T table
---@param includeInactive any
function Painter:GetComponentInChildren(T, includeInactive) end

---@param T table
function Painter:GetComponentInParent(T) end

---@param T table
function Painter:GetComponents(T) end

function Painter:Init() end

---@param rt RenderTexture?
function Painter:ResetCanvas(rt) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function Painter:SendMessage(method, argument, requireReceiver) end

function Painter:ShowScribbleComplete() end

---@param texture Texture
function Painter:ShowTexture(texture) end

function Painter:StopAllTasks() end

---@return string
function Painter:ToString() end

---@enum Painter.PaintType
Painter.PaintType = {
  Scribble = 0,
  ScribbleOverlay = 1,
  DrawLine = 2,
  DrawColorfulLine = 3,
  None = 100,
}

---@class PainterCheckData
---@field checkPoints Vector2[]
---@field gridSize Vector2
---@field twoDOrThreeD boolean
PainterCheckData = {}

---@return PainterCheckData
function PainterCheckData.New() end

---@class PainterProgressChecker
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field Progress number
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field canResetData boolean
---@field checkData PainterCheckData
---@field painter Painter
PainterProgressChecker = {}

---@param obj EngineObject
---@param delaySeconds number?
function PainterProgressChecker.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function PainterProgressChecker.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function PainterProgressChecker.IsNullOrDestroyed(obj) end

---@param screenPos Vector3
---@param camera Camera?
---@param isReverse boolean?
---@return boolean
function PainterProgressChecker:CheckPosValid(screenPos, camera, isReverse) end

---@param screenPos Vector3
---@param camera Camera?
---@param isReverse boolean?
function PainterProgressChecker:ClickDraw(screenPos, camera, isReverse) end

---@param screenPos Vector3
---@param camera Camera?
function PainterProgressChecker:Drawing(screenPos, camera) end

function PainterProgressChecker:EndDraw() end

---@param T table
function PainterProgressChecker:GetComponent(T) end

---@param T table
---@param includeInactive any
function PainterProgressChecker:GetComponentInChildren(T, includeInactive) end

---@param T table
function PainterProgressChecker:GetComponentInParent(T) end

---@param T table
function PainterProgressChecker:GetComponents(T) end

function PainterProgressChecker:Reset() end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function PainterProgressChecker:SendMessage(method, argument, requireReceiver) end

---@param texture Texture2D
---@param penTexture Texture
---@param brushScale number
---@param minAlpha integer
function PainterProgressChecker:SetDataByTexture(texture, penTexture, brushScale, minAlpha) end

function PainterProgressChecker:StopAllTasks() end

---@return string
function PainterProgressChecker:ToString() end

---@class Particle2DConfig
---@field defaultDuration number
---@field emitAngle number
---@field emitAngleVariance number
---@field emitterType Particle2DEmitterType
---@field emitterXVariance number
---@field emitterYVariance number
---@field enableEndRotation boolean
---@field enableLifeColor boolean
---@field endColor Color
---@field endColorVariance Color
---@field endRotation number
---@field endRotationVariance number
---@field endSize number
---@field endSizeVariance number
---@field gravityX number
---@field gravityY number
---@field isLooop boolean
---@field lifeColors ColorGradient
---@field lifespan number
---@field lifespanVariance number
---@field maxParticles integer
---@field maxRadius number
---@field maxRadiusVariance number
---@field minRadius number
---@field minRadiusVariance number
---@field radialAcceleration number
---@field radialAccelerationVariance number
---@field rotatePerSecond number
---@field rotatePerSecondVariance number
---@field speed number
---@field speedVariance number
---@field sprite Sprite
---@field startColor Color
---@field startColorVariance Color
---@field startRotation number
---@field startRotationVariance number
---@field startSize number
---@field startSizeVariance number
---@field tangentialAcceleration number
---@field tangentialAccelerationVariance number
---@field texture Texture
Particle2DConfig = {}

---@return Particle2DConfig
function Particle2DConfig.New() end

---@enum Particle2DEmitterType
Particle2DEmitterType = {
  GRAVITY = 0,
  RADIAL = 1,
}

---@class ParticleEmitter2D
---@field Bounds Bounds
---@field Enabled boolean
---@field HasPropertyBlock boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field IsVisible boolean
---@field Material Material
---@field Materials Material[]
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field SharedMaterial Material
---@field SharedMaterials Material[]
---@field SortingLayerId integer
---@field SortingLayerName string
---@field SortingOrder integer
---@field Transform Transform
---@field config Particle2DConfig
---@field isAlive boolean
---@field isPlaying boolean
---@field particleCount integer
---@field pixelsPerUnit number
---@field playOnStart boolean
ParticleEmitter2D = {}

---@param obj EngineObject
---@param delaySeconds number?
function ParticleEmitter2D.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function ParticleEmitter2D.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function ParticleEmitter2D.IsNullOrDestroyed(obj) end

function ParticleEmitter2D:Clear() end

---@param n integer
function ParticleEmitter2D:Emit(n) end

---@param T table
function ParticleEmitter2D:GetComponent(T) end

---@param T table
---@param includeInactive any
function ParticleEmitter2D:GetComponentInChildren(T, includeInactive) end

---@param T table
function ParticleEmitter2D:GetComponentInParent(T) end

---@param T table
function ParticleEmitter2D:GetComponents(T) end

---@param i integer
---@return Color
function ParticleEmitter2D:GetParticleColor(i) end

---@param i integer
---@return Vector2
function ParticleEmitter2D:GetParticlePosition(i) end

---@param i integer
---@return number
function ParticleEmitter2D:GetParticleTimeLeft(i) end

---@param destination MaterialPropertyBlock
function ParticleEmitter2D:GetPropertyBlock(destination) end

function ParticleEmitter2D:Play() end

function ParticleEmitter2D:Restart() end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function ParticleEmitter2D:SendMessage(method, argument, requireReceiver) end

---@param block MaterialPropertyBlock
function ParticleEmitter2D:SetPropertyBlock(block) end

---@param seed integer
function ParticleEmitter2D:SetSeed(seed) end

---@param dt number
function ParticleEmitter2D:Simulate(dt) end

function ParticleEmitter2D:Stop() end

function ParticleEmitter2D:StopAllTasks() end

---@return string
function ParticleEmitter2D:ToString() end

---@class Physics2D
---@field Current Physics2D
---@field ColliderCount integer
---@field Gravity Vector2
---@field QueriesHitTriggers boolean
---@field TouchingPairCount integer
Physics2D = {}

---@param layerA integer
---@param layerB integer
---@return boolean
function Physics2D:GetIgnoreLayerCollision(layerA, layerB) end

---@param layerA integer
---@param layerB integer
---@param ignore boolean?
function Physics2D:IgnoreLayerCollision(layerA, layerB, ignore) end

---@param center Vector2
---@param size Vector2
---@param angleDegrees number
---@param layerMask integer?
---@param minDepth number?
---@param maxDepth number?
---@return Collider2D
function Physics2D:OverlapBox(center, size, angleDegrees, layerMask, minDepth, maxDepth) end

---@param center Vector2
---@param size Vector2
---@param angleDegrees number
---@param layerMask integer?
---@param minDepth number?
---@param maxDepth number?
---@return Collider2D[]
---@overload fun(self: Physics2D, center: Vector2, size: Vector2, angleDegrees: number, results: Collider2D[], layerMask: integer?, minDepth: number?, maxDepth: number?): integer
function Physics2D:OverlapBoxAll(center, size, angleDegrees, layerMask, minDepth, maxDepth) end

---@param center Vector2
---@param radius number
---@param layerMask integer?
---@param minDepth number?
---@param maxDepth number?
---@return Collider2D
function Physics2D:OverlapCircle(center, radius, layerMask, minDepth, maxDepth) end

---@param center Vector2
---@param radius number
---@param layerMask integer?
---@param minDepth number?
---@param maxDepth number?
---@return Collider2D[]
---@overload fun(self: Physics2D, center: Vector2, radius: number, results: Collider2D[], layerMask: integer?, minDepth: number?, maxDepth: number?): integer
function Physics2D:OverlapCircleAll(center, radius, layerMask, minDepth, maxDepth) end

---@param point Vector2
---@param layerMask integer?
---@param minDepth number?
---@param maxDepth number?
---@return Collider2D
function Physics2D:OverlapPoint(point, layerMask, minDepth, maxDepth) end

---@param point Vector2
---@param layerMask integer?
---@param minDepth number?
---@param maxDepth number?
---@return Collider2D[]
---@overload fun(self: Physics2D, point: Vector2, results: Collider2D[], layerMask: integer?, minDepth: number?, maxDepth: number?): integer
function Physics2D:OverlapPointAll(point, layerMask, minDepth, maxDepth) end

---@param origin Vector2
---@param direction Vector2
---@param distance number?
---@param layerMask integer?
---@param minDepth number?
---@param maxDepth number?
---@return RaycastHit2D?
function Physics2D:Raycast(origin, direction, distance, layerMask, minDepth, maxDepth) end

---@param origin Vector2
---@param direction Vector2
---@param distance number?
---@param layerMask integer?
---@param minDepth number?
---@param maxDepth number?
---@return RaycastHit2D[]
---@overload fun(self: Physics2D, origin: Vector2, direction: Vector2, results: RaycastHit2D[], distance: number?, layerMask: integer?, minDepth: number?, maxDepth: number?): integer
function Physics2D:RaycastAll(origin, direction, distance, layerMask, minDepth, maxDepth) end

---@class Physics3D
---@field Current Physics3D
---@field ColliderCount integer
---@field Gravity Vector3
---@field QueriesHitBackfaces boolean
---@field QueriesHitTriggers boolean
---@field TouchingPairCount integer
Physics3D = {}

---@param ray Ray
---@param maxDistance number?
---@param layerMask integer?
---@return RaycastHit?
function Physics3D:Raycast(ray, maxDistance, layerMask) end

---@param ray Ray
---@param maxDistance number?
---@param layerMask integer?
---@return RaycastHit[]
---@overload fun(self: Physics3D, ray: Ray, results: RaycastHit[], maxDistance: number?, layerMask: integer?): integer
function Physics3D:RaycastAll(ray, maxDistance, layerMask) end

---@class PlatformInfo
---@field IsEditor boolean
---@field IsMobile boolean
---@field Kind PlatformKind
---@field Language SystemLanguage
---@field Reachability InternetReachability
---@field ScreenHeight integer
---@field ScreenWidth integer
PlatformInfo = {}

---@enum PlatformKind
PlatformKind = {
  Desktop = 0,
  Android = 1,
  IOS = 2,
}

---@class PluginManager
---@field HasInstance boolean
---@field HubObjectName string
---@field Instance PluginManager
---@field isWifi boolean
---@field netAvailable boolean
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field ObjectName string
---@field OnAdsRemoveHandler table
---@field OnAdsRewardAction function
---@field OnAdsRewardHandler table
---@field OnAdsShowHandler table
---@field OnAdsShowTimeoutHandler table
---@field OnAdsShowWithAdIdHandler table
---@field OnAdsWillRemoveHandler table
---@field OnBlowFailed function
---@field OnBlowSuccessfully function
---@field OnBlowing function
---@field OnImageSaveFailed table
---@field OnImageSaveSuccessed table
---@field OnInterstitialRewardAction function
---@field OnPermissionAction function
---@field OnPickImageFromAlbum function
---@field OnPickTextureFromAlbum function
---@field OnRestoreUserFail function
---@field OnRestoreUserSuccess function
---@field OnShareDidFailed table
---@field OnShareDidSuccessed table
---@field OnUpgradeAction function
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field adsPlugin AdsManagerScript
---@field analyticsPlugin AnalyticsSDKScript
---@field autoShowBanner boolean
---@field chinese TextAsset
---@field english TextAsset
---@field internalSDk InternalSDKManagerScript
---@field isShowRate boolean
---@field moreGame MoreGameManagerScript
---@field newsBlast NewsBlastScript
---@field newsblastIsShow boolean
---@field permissiom RuntimePermissionScript
---@field rateTool RateToolScript
---@field rewardStatus RequestRewardAdStatus
---@field sharePlugin ShareControllerScript
---@field showBannerSceneIdx integer
---@field supportLocalization boolean
PluginManager = {}

---@param obj EngineObject
---@param delaySeconds number?
function PluginManager.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function PluginManager.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function PluginManager.IsNullOrDestroyed(obj) end

function PluginManager.QuitGame() end

function PluginManager.RateUs() end

function PluginManager.StartToCheckMicrophone() end

function PluginManager.StopCheckingMicrophone() end

---@param onNetworkIsReady function
function PluginManager:AddNetworkCheckCallBack(onNetworkIsReady) end

---@param onUserIsReady function
function PluginManager:AddUserDataCallBack(onUserIsReady) end

---@return boolean
function PluginManager:CanShowAdOnResume() end

---@param type AdType
---@return boolean
function PluginManager:CheckAdIsShowed(type) end

---@return boolean
function PluginManager:CheckScreenAdIsShowed() end

---@param T table
function PluginManager:GetComponent(T) end

---@param T table
---@param includeInactive any
function PluginManager:GetComponentInChildren(T, includeInactive) end

---@param T table
function PluginManager:GetComponentInParent(T) end

---@param T table
function PluginManager:GetComponents(T) end

---@return boolean
function PluginManager:HasRated() end

---@param payload string
function PluginManager:MicrophoneStatusInfo(payload) end

function PluginManager:NBViewDidClickCancel() end

function PluginManager:NBViewDidNotShow() end

function PluginManager:NBViewDidShow() end

---@param payload string
function PluginManager:OnAdsClicked(payload) end

---@param payload string
function PluginManager:OnAdsCollapsed(payload) end

---@param payload string
function PluginManager:OnAdsExpanded(payload) end

---@param payload string
function PluginManager:OnAdsFailed(payload) end

---@param payload string
function PluginManager:OnAdsLoaded(payload) end

---@param payload string
function PluginManager:OnAdsWillCollapse(payload) end

---@param payload string
function PluginManager:OnNeedUpgradeVersion(payload) end

---@param payload string
function PluginManager:OnNetworkIsReady(payload) end

---@param payload string
function PluginManager:OnPickImageFinished(payload) end

---@param payload string
function PluginManager:OnRestoreUserDataFailed(payload) end

---@param payload string
function PluginManager:OnRestoreUserDataSuccessfully(payload) end

---@param payload string
function PluginManager:OnRewarded(payload) end

function PluginManager:OnSaveImageFailed() end

function PluginManager:OnSaveImageSuccessed() end

function PluginManager:OnShareFailed() end

function PluginManager:OnShareSuccessed() end

---@param payload string
function PluginManager:OnUserDataIsReady(payload) end

function PluginManager:RemoveAllAds() end

function PluginManager:RequestPermission() end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function PluginManager:SendMessage(method, argument, requireReceiver) end

---@param lang string
function PluginManager:SetLanguage(lang) end

---@param callBack function
function PluginManager:ShowInterstitialRewardAd(callBack) end

---@param callBack function
---@return boolean
function PluginManager:ShowRewardAdOrShowCrossIfRewardNotReady(callBack) end

function PluginManager:StopAllTasks() end

---@return string
function PluginManager:ToString() end

function PluginManager:dismissedStoreProductViewController() end

---@param requestCode string
function PluginManager:onPermissionDenied(requestCode) end

---@param requestCode string
function PluginManager:onPermissionGranted(requestCode) end

function PluginManager:viewDidClickOK() end

function PluginManager:willShowStoreProductViewController() end

---@enum PointerButton
PointerButton = {
  Left = 0,
  Right = 1,
  Middle = 2,
}

---@class PointerEventData
---@field Button PointerButton
---@field ClickCount integer
---@field ClickTime number
---@field Delta Vector2
---@field Dragging boolean
---@field EligibleForClick boolean
---@field EnterEventCamera Camera
---@field Hovered SceneObject[]
---@field IsPointerMoving boolean
---@field IsScrolling boolean
---@field PointerDrag SceneObject
---@field PointerEnter SceneObject
---@field PointerId integer
---@field PointerPress SceneObject
---@field Position Vector2
---@field PressEventCamera Camera
---@field PressPosition Vector2
---@field RawPointerPress SceneObject
---@field ScrollDelta Vector2
---@field UseDragThreshold boolean
PointerEventData = {}

---@return PointerEventData
function PointerEventData.New() end

---@return string
function PointerEventData:ToString() end

---@class PolygonCollider2D
---@field AttachedRigidbody Rigidbody2D
---@field Bounciness number
---@field Depth number
---@field Enabled boolean
---@field Friction number
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field IsTrigger boolean
---@field Name string
---@field Offset Vector2
---@field Points Vector2[]
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
PolygonCollider2D = {}

---@param obj EngineObject
---@param delaySeconds number?
function PolygonCollider2D.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function PolygonCollider2D.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function PolygonCollider2D.IsNullOrDestroyed(obj) end

---@param T table
function PolygonCollider2D:GetComponent(T) end

---@param T table
---@param includeInactive any
function PolygonCollider2D:GetComponentInChildren(T, includeInactive) end

---@param T table
function PolygonCollider2D:GetComponentInParent(T) end

---@param T table
function PolygonCollider2D:GetComponents(T) end

---@param point Vector2
---@return boolean
function PolygonCollider2D:OverlapPoint(point) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function PolygonCollider2D:SendMessage(method, argument, requireReceiver) end

function PolygonCollider2D:StopAllTasks() end

---@return string
function PolygonCollider2D:ToString() end

---@class PoolManager
---@field Instance PoolManager
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
PoolManager = {}

---@param obj EngineObject
---@param delaySeconds number?
function PoolManager.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function PoolManager.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function PoolManager.IsNullOrDestroyed(obj) end

---@param name string
---@param tran Transform
---@overload fun(self: PoolManager, T: table, tran: any)
---@overload fun(self: PoolManager, T: table, t: any)
function PoolManager:BackToPool(name, tran) end

---@param key string
---@return integer
function PoolManager:CountOf(key) end

---@param source SceneObject
---@return SceneObject
---@overload fun(self: PoolManager, T: table, source: any)
function PoolManager:Get(source) end

---@param T table
function PoolManager:GetComponent(T) end

---@param T table
---@param includeInactive any
function PoolManager:GetComponentInChildren(T, includeInactive) end

---@param T table
function PoolManager:GetComponentInParent(T) end

---@param T table
function PoolManager:GetComponents(T) end

---@param source SceneObject
---@param size integer
---@overload fun(self: PoolManager, T: table, source: any, size: any)
function PoolManager:Init(source, size) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function PoolManager:SendMessage(method, argument, requireReceiver) end

function PoolManager:StopAllTasks() end

---@return string
function PoolManager:ToString() end

---@class Quaternion
---@field identity Quaternion
---@field eulerAngles Vector3
---@field normalized Quaternion
---@field w number
---@field x number
---@field y number
---@field z number
Quaternion = {}

---@param degrees number
---@param axis Vector3
---@return Quaternion
function Quaternion.AngleAxis(degrees, axis) end

---@param quaternion1 Quaternion
---@param quaternion2 Quaternion
---@return number
function Quaternion.Dot(quaternion1, quaternion2) end

---@param degrees Vector3
---@return Quaternion
---@overload fun(x: number, y: number, z: number): Quaternion
function Quaternion.Euler(degrees) end

---@param value Quaternion
---@return Quaternion
function Quaternion.Inverse(value) end

---@param quaternion1 Quaternion
---@param quaternion2 Quaternion
---@param amount number
---@return Quaternion
function Quaternion.Lerp(quaternion1, quaternion2, amount) end

---@return Quaternion
---@overload fun(vectorPart: Vector3, scalarPart: number): Quaternion
---@overload fun(x: number, y: number, z: number, w: number): Quaternion
function Quaternion.New() end

---@param quaternion1 Quaternion
---@param quaternion2 Quaternion
---@param amount number
---@return Quaternion
function Quaternion.Slerp(quaternion1, quaternion2, amount) end

---@param value1 Quaternion
---@param value2 Quaternion
---@return boolean
function Quaternion.__eq(value1, value2) end

---@param value1 Quaternion
---@param value2 Quaternion
---@return Quaternion
---@overload fun(value1: Quaternion, value2: number): Quaternion
function Quaternion.__mul(value1, value2) end

---@param v Vector3
---@return Vector3
function Quaternion:Rotate(v) end

---@return string
function Quaternion:ToString() end

---@class RateToolScript
RateToolScript = {}

---@return boolean
function RateToolScript:HasRated() end

---@param url string
function RateToolScript:OpenUrl(url) end

---@param id string
---@param alterMessage string
function RateToolScript:RateForID(id, alterMessage) end

---@param gameObjectName string
function RateToolScript:SetGameObjectNameForRT(gameObjectName) end

---@class RawImage
---@field Canvas Canvas
---@field Color Color
---@field Depth integer
---@field Enabled boolean
---@field FlexibleHeight number
---@field FlexibleWidth number
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field LayoutPriority integer
---@field MainTexture Texture
---@field Material Material
---@field MinHeight number
---@field MinWidth number
---@field Name string
---@field PreferredHeight number
---@field PreferredWidth number
---@field RaycastTarget boolean
---@field RectTransform RectTransform
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Texture Texture
---@field Transform Transform
---@field UVRect Rect
RawImage = {}

---@param obj EngineObject
---@param delaySeconds number?
function RawImage.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function RawImage.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function RawImage.IsNullOrDestroyed(obj) end

function RawImage:CalculateLayoutInputHorizontal() end

function RawImage:CalculateLayoutInputVertical() end

---@param T table
function RawImage:GetComponent(T) end

---@param T table
---@param includeInactive any
function RawImage:GetComponentInChildren(T, includeInactive) end

---@param T table
function RawImage:GetComponentInParent(T) end

---@param T table
function RawImage:GetComponents(T) end

function RawImage:OnRectDimensionsChanged() end

---@param screenPoint Vector2
---@param eventCamera Camera
---@return boolean
function RawImage:Raycast(screenPoint, eventCamera) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function RawImage:SendMessage(method, argument, requireReceiver) end

function RawImage:SetLayoutDirty() end

function RawImage:SetVerticesDirty() end

function RawImage:StopAllTasks() end

---@return string
function RawImage:ToString() end

---@param to Color
---@param duration number
---@return Tween
function RawImage:TweenColor(to, duration) end

---@class Ray
---@field direction Vector3
---@field origin Vector3
Ray = {}

---@return Ray
---@overload fun(Origin: Vector3, Direction: Vector3): Ray
function Ray.New() end

---@param left Ray
---@param right Ray
---@return boolean
function Ray.__eq(left, right) end

---@param distance number
---@return Vector3
function Ray:GetPoint(distance) end

---@return string
function Ray:ToString() end

---@class RaycastHit
---@field barycentricCoordinate Vector3
---@field collider Collider
---@field distance number
---@field normal Vector3
---@field point Vector3
---@field rigidbody Rigidbody
---@field textureCoord Vector2
---@field transform Transform
---@field triangleIndex integer
RaycastHit = {}

---@return RaycastHit
---@overload fun(Collider: Collider, Point: Vector3, Normal: Vector3, Distance: number, TextureCoord: Vector2, TriangleIndex: integer, BarycentricCoordinate: Vector3): RaycastHit
function RaycastHit.New() end

---@param left RaycastHit
---@param right RaycastHit
---@return boolean
function RaycastHit.__eq(left, right) end

---@return string
function RaycastHit:ToString() end

---@class RaycastHit2D
---@field collider Collider2D
---@field distance number
---@field normal Vector2
---@field point Vector2
---@field rigidbody Rigidbody2D
---@field transform Transform
RaycastHit2D = {}

---@return RaycastHit2D
---@overload fun(Collider: Collider2D, Point: Vector2, Normal: Vector2, Distance: number): RaycastHit2D
function RaycastHit2D.New() end

---@param left RaycastHit2D
---@param right RaycastHit2D
---@return boolean
function RaycastHit2D.__eq(left, right) end

---@return string
function RaycastHit2D:ToString() end

---@class Rect
---@field center Vector2
---@field height number
---@field position Vector2
---@field size Vector2
---@field width number
---@field x number
---@field xMax number
---@field xMin number
---@field y number
---@field yMax number
---@field yMin number
Rect = {}

---@param xMin number
---@param yMin number
---@param xMax number
---@param yMax number
---@return Rect
function Rect.MinMax(xMin, yMin, xMax, yMax) end

---@return Rect
---@overload fun(x: number, y: number, width: number, height: number): Rect
function Rect.New() end

---@param a Rect
---@param b Rect
---@return boolean
function Rect.__eq(a, b) end

---@param p Vector2
---@return boolean
function Rect:Contains(p) end

---@param other Rect
---@return boolean
function Rect:Overlaps(other) end

---@return string
function Rect:ToString() end

---@enum RectAxis
RectAxis = {
  Horizontal = 0,
  Vertical = 1,
}

---@enum RectEdge
RectEdge = {
  Left = 0,
  Right = 1,
  Top = 2,
  Bottom = 3,
}

---@class RectInt
---@field height integer
---@field width integer
---@field x integer
---@field xMax integer
---@field y integer
---@field yMax integer
RectInt = {}

---@return RectInt
---@overload fun(X: integer, Y: integer, Width: integer, Height: integer): RectInt
function RectInt.New() end

---@param left RectInt
---@param right RectInt
---@return boolean
function RectInt.__eq(left, right) end

---@return string
function RectInt:ToString() end

---@class RectOffset
---@field bottom integer
---@field horizontal integer
---@field left integer
---@field right integer
---@field top integer
---@field vertical integer
RectOffset = {}

---@return RectOffset
---@overload fun(left: integer, right: integer, top: integer, bottom: integer): RectOffset
function RectOffset.New() end

---@class RectTransform
---@field AnchorMax Vector2
---@field AnchorMin Vector2
---@field AnchoredPosition Vector2
---@field ChildCount integer
---@field Children Transform[]
---@field EulerAngles Vector3
---@field Forward Vector3
---@field InstanceId integer
---@field IsDestroyed boolean
---@field LocalEulerAngles Vector3
---@field LocalPosition Vector3
---@field LocalRotation Quaternion
---@field LocalScale Vector3
---@field LossyScale Vector3
---@field Name string
---@field OffsetMax Vector2
---@field OffsetMin Vector2
---@field Parent Transform
---@field Pivot Vector2
---@field Position Vector3
---@field Rect Rect
---@field Right Vector3
---@field Root Transform
---@field Rotation Quaternion
---@field SceneObject SceneObject
---@field SiblingIndex integer
---@field SizeDelta Vector2
---@field Transform Transform
---@field Up Vector3
---@field Version integer
RectTransform = {}

---@param obj EngineObject
---@param delaySeconds number?
function RectTransform.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function RectTransform.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function RectTransform.IsNullOrDestroyed(obj) end

---@param obj SceneObject
---@return RectTransform
function RectTransform.Of(obj) end

---@param path string
---@return Transform
function RectTransform:Find(path) end

---@param index integer
---@return Transform
function RectTransform:GetChild(index) end

---@param T table
function RectTransform:GetComponent(T) end

---@param T table
---@param includeInactive any
function RectTransform:GetComponentInChildren(T, includeInactive) end

---@param T table
function RectTransform:GetComponentInParent(T) end

---@param T table
function RectTransform:GetComponents(T) end

---@param direction Vector3
---@return Vector3
function RectTransform:InverseTransformDirection(direction) end

---@param point Vector3
---@return Vector3
function RectTransform:InverseTransformPoint(point) end

---@param vector Vector3
---@return Vector3
function RectTransform:InverseTransformVector(vector) end

---@param other Transform
---@return boolean
function RectTransform:IsChildOf(other) end

---@param eulerDegrees Vector3
function RectTransform:Rotate(eulerDegrees) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function RectTransform:SendMessage(method, argument, requireReceiver) end

---@param x number
function RectTransform:SetAnchoredPosX(x) end

---@param y number
function RectTransform:SetAnchoredPosY(y) end

function RectTransform:SetAsFirstSibling() end

function RectTransform:SetAsLastSibling() end

---@param height number
function RectTransform:SetHeight(height) end

---@param edge RectEdge
---@param inset number
---@param size number
function RectTransform:SetInsetAndSizeFromParentEdge(edge, inset, size) end

---@param x number
function RectTransform:SetLocalPosX(x) end

---@param y number
function RectTransform:SetLocalPosY(y) end

---@param z number
function RectTransform:SetLocalPosZ(z) end

---@param x number
function RectTransform:SetLocalScaleX(x) end

---@param y number
function RectTransform:SetLocalScaleY(y) end

---@param z number
function RectTransform:SetLocalScaleZ(z) end

---@param parent Transform
---@param keepWorldPose boolean?
function RectTransform:SetParent(parent, keepWorldPose) end

---@param x number
function RectTransform:SetPosX(x) end

---@param y number
function RectTransform:SetPosY(y) end

---@param z number
function RectTransform:SetPosZ(z) end

---@param position Vector3
---@param rotation Quaternion
function RectTransform:SetPositionAndRotation(position, rotation) end

---@param axis RectAxis
---@param size number
function RectTransform:SetSizeWithCurrentAnchors(axis, size) end

---@param width number
function RectTransform:SetWidth(width) end

---@return string
function RectTransform:ToString() end

---@param direction Vector3
---@return Vector3
function RectTransform:TransformDirection(direction) end

---@param point Vector3
---@return Vector3
function RectTransform:TransformPoint(point) end

---@param vector Vector3
---@return Vector3
function RectTransform:TransformVector(vector) end

---@param delta Vector3
function RectTransform:Translate(delta) end

---@param to Vector2
---@param duration number
---@return Tween
function RectTransform:TweenAnchoredPosition(to, duration) end

---@param toDegrees Vector3
---@param duration number
---@param mode RotationMode?
---@return Tween
function RectTransform:TweenEulerAngles(toDegrees, duration, mode) end

---@param toDegrees Vector3
---@param duration number
---@param mode RotationMode?
---@return Tween
function RectTransform:TweenLocalEulerAngles(toDegrees, duration, mode) end

---@param to Vector3
---@param duration number
---@return Tween
function RectTransform:TweenLocalPosition(to, duration) end

---@param to Quaternion
---@param duration number
---@return Tween
function RectTransform:TweenLocalRotation(to, duration) end

---@param to Vector3
---@param duration number
---@return Tween
function RectTransform:TweenPosition(to, duration) end

---@param to Quaternion
---@param duration number
---@return Tween
function RectTransform:TweenRotation(to, duration) end

---@param to Vector3
---@param duration number
---@return Tween
---@overload fun(self: RectTransform, to: number, duration: number): Tween
function RectTransform:TweenScale(to, duration) end

---@param to Vector2
---@param duration number
---@return Tween
function RectTransform:TweenSizeDelta(to, duration) end

---@class RectTransformUtility
RectTransformUtility = {}

---@param rect RectTransform
---@param screenPoint Vector2
---@param camera Camera
---@return boolean
function RectTransformUtility.RectangleContainsScreenPoint(rect, screenPoint, camera) end

---@param camera Camera
---@param world Vector3
---@return Vector2
function RectTransformUtility.WorldToScreenPoint(camera, world) end

---@enum RenderMode
RenderMode = {
  ScreenSpaceOverlay = 0,
  ScreenSpaceCamera = 1,
}

---@class RenderTexture
---@field Active RenderTexture
---@field AutoGenerateMips boolean
---@field DepthBits integer
---@field FilterMode FilterMode
---@field Format RenderTextureFormat
---@field Height integer
---@field InstanceId integer
---@field IsCreated boolean
---@field IsDestroyed boolean
---@field Name string
---@field TexelSize Vector2
---@field UseMipMap boolean
---@field Width integer
---@field WrapMode TextureWrapMode
RenderTexture = {}

---@param obj EngineObject
---@param delaySeconds number?
function RenderTexture.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function RenderTexture.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function RenderTexture.IsNullOrDestroyed(obj) end

---@param width integer
---@param height integer
---@param depthBits integer?
---@param format RenderTextureFormat?
---@return RenderTexture
function RenderTexture.New(width, height, depthBits, format) end

function RenderTexture:Create() end

function RenderTexture:Dispose() end

---@return string
function RenderTexture:ReadPixels() end

function RenderTexture:Release() end

---@param width integer
---@param height integer
function RenderTexture:Resize(width, height) end

---@return string
function RenderTexture:ToString() end

---@enum RenderTextureFormat
RenderTextureFormat = {
  ARGB32 = 0,
  RGB565 = 4,
  Default = 7,
}

---@class RenderTexturePainter
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field brushScale number
---@field canvasAlpha number
---@field canvasColor Color
---@field canvasHeight integer
---@field canvasMat Material
---@field canvasWidth integer
---@field colorChangeRate number
---@field drawLerpDamp number
---@field isAutoDestroy boolean
---@field isAutoInit boolean
---@field isErase boolean
---@field isInited boolean
---@field isShowSource boolean
---@field maskTexture Texture
---@field paintColorful Color[]
---@field paintShader Shader
---@field paintType PaintType
---@field penColor Color
---@field penMat Material
---@field penTex Texture
---@field renderTexture RenderTexture
---@field scribbleShader Shader
---@field sortingLayerName string
---@field sortingOrder integer
---@field sourceTexture Texture
---@field useSourceTexSize boolean
---@field useVectorGraphic boolean
RenderTexturePainter = {}

---@param obj EngineObject
---@param delaySeconds number?
function RenderTexturePainter.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function RenderTexturePainter.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function RenderTexturePainter.IsNullOrDestroyed(obj) end

function RenderTexturePainter:ClearCanvas() end

---@param screenPos Vector3
---@param camera Camera?
---@param pen Texture?
---@param penScale number?
---@param drawMat Material?
---@param rt RenderTexture?
function RenderTexturePainter:ClickDraw(screenPos, camera, pen, penScale, drawMat, rt) end

---@param shader Shader
---@param c Color
---@param src number
---@param dst number
---@param alpha number
---@param cutoff number
---@return Material
function RenderTexturePainter:CreateMat(shader, c, src, dst, alpha, cutoff) end

function RenderTexturePainter:Dispose() end

---@param screenPos Vector3
---@param camera Camera?
---@param drawOutside boolean?
function RenderTexturePainter:Drawing(screenPos, camera, drawOutside) end

function RenderTexturePainter:EndDraw() end

---@param T table
function RenderTexturePainter:GetComponent(T) end

---@param T table
---@param includeInactive any
function RenderTexturePainter:GetComponentInChildren(T, includeInactive) end

---@param T table
function RenderTexturePainter:GetComponentInParent(T) end

---@param T table
function RenderTexturePainter:GetComponents(T) end

function RenderTexturePainter:Init() end

function RenderTexturePainter:ResetCanvas() end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function RenderTexturePainter:SendMessage(method, argument, requireReceiver) end

function RenderTexturePainter:ShowScribbleComplete() end

function RenderTexturePainter:StopAllTasks() end

---@return string
function RenderTexturePainter:ToString() end

---@enum RenderTexturePainter.PaintType
RenderTexturePainter.PaintType = {
  Scribble = 0,
  DrawLine = 1,
  DrawColorfulLine = 2,
  None = 100,
}

---@class Renderer
---@field Bounds Bounds
---@field Enabled boolean
---@field HasPropertyBlock boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field IsVisible boolean
---@field Material Material
---@field Materials Material[]
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field SharedMaterial Material
---@field SharedMaterials Material[]
---@field SortingLayerId integer
---@field SortingLayerName string
---@field SortingOrder integer
---@field Transform Transform
Renderer = {}

---@param obj EngineObject
---@param delaySeconds number?
function Renderer.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function Renderer.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function Renderer.IsNullOrDestroyed(obj) end

---@param T table
function Renderer:GetComponent(T) end

---@param T table
---@param includeInactive any
function Renderer:GetComponentInChildren(T, includeInactive) end

---@param T table
function Renderer:GetComponentInParent(T) end

---@param T table
function Renderer:GetComponents(T) end

---@param destination MaterialPropertyBlock
function Renderer:GetPropertyBlock(destination) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function Renderer:SendMessage(method, argument, requireReceiver) end

---@param block MaterialPropertyBlock
function Renderer:SetPropertyBlock(block) end

function Renderer:StopAllTasks() end

---@return string
function Renderer:ToString() end

---@enum RequestRewardAdStatus
RequestRewardAdStatus = {
  RequestRewardAdStatusNone = 0,
  RequestRewardAdStatusRewarding = 1,
  RequestRewardAdStatusCrossing = 2,
  RequestRewardAdStatusFailed = 3,
  RequestInterstitialReward = 4,
}

---@class ResManager
---@field HasInstance boolean
---@field Instance ResManager
---@field persistentDataPath string
---@field streamingAssetPath string
---@field temporaryCachePath string
---@field CurrentCount integer
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field ObjectName string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field debug boolean
---@field disposeAssetsOnSceneLoad boolean
---@field maxLoadingCount integer
---@field priorityLoadEncrypted boolean
---@field searchPath string
ResManager = {}

---@param obj EngineObject
---@param delaySeconds number?
function ResManager.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function ResManager.DestroyImmediate(obj) end

---@return boolean
function ResManager.IsInited() end

---@param obj EngineObject
---@return boolean
function ResManager.IsNullOrDestroyed(obj) end

---@param description string
---@return AtlasFrame[]
function ResManager.ParseAtlas(description) end

---@param bytes string
---@return string
function ResManager.ReverseBytes(bytes) end

function ResManager:ClearFailedAssets() end

---@param containCache boolean
function ResManager:DisposeAll(containCache) end

---@param asset Asset
---@overload fun(self: ResManager, texture: Texture2D)
---@overload fun(self: ResManager, sprite: Sprite)
---@overload fun(self: ResManager, url: string, path: AssetPath)
function ResManager:DisposeAsset(asset) end

---@param url string
---@param path AssetPath
---@return Asset
function ResManager:GetAsset(url, path) end

---@param T table
function ResManager:GetComponent(T) end

---@param T table
---@param includeInactive any
function ResManager:GetComponentInChildren(T, includeInactive) end

---@param T table
function ResManager:GetComponentInParent(T) end

---@param T table
function ResManager:GetComponents(T) end

---@param asset Asset
---@return string
function ResManager:GetPath(asset) end

---@param asset Asset
---@param onLoaded function
---@param onLoadFailed function
function ResManager:LoadAsset(asset, onLoaded, onLoadFailed) end

---@param assetGroup Asset[]
---@param onLoaded function
---@param onProgress function
function ResManager:LoadGroup(assetGroup, onLoaded, onProgress) end

---@param url string
---@param onLoaded function
---@param pivot Vector2
---@param isAsyncInIOS boolean?
---@param onLoadFailed function?
---@param useSearchPath boolean?
---@param meshType SpriteMeshType?
function ResManager:LoadSpriteFromStreamingAsset(url, onLoaded, pivot, isAsyncInIOS, onLoadFailed, useSearchPath, meshType) end

---@param url string
---@param onLoaded function
---@param isAsyncInIOS boolean?
---@param readOnly boolean?
---@param onLoadFailed function?
---@param useSearchPath boolean?
function ResManager:LoadTexture2DFromStreamingAsset(url, onLoaded, isAsyncInIOS, readOnly, onLoadFailed, useSearchPath) end

---@param url string
---@param path AssetPath
function ResManager:RemoveAssetDontDispose(url, path) end

---@param url string
---@param path AssetPath
function ResManager:RemoveFailedAsset(url, path) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function ResManager:SendMessage(method, argument, requireReceiver) end

function ResManager:StopAllTasks() end

---@return string
function ResManager:ToString() end

---@class ResManager.Asset
---@field audioClip AudioClip
---@field bytes string
---@field cached boolean
---@field key string
---@field meshType SpriteMeshType
---@field path AssetPath
---@field pathName string
---@field sprite Sprite
---@field text string
---@field texture Texture2D
---@field textureReadonly boolean
---@field type AssetType
---@field url string
---@field useSearchPath boolean
---@field warpMode TextureWrapMode
ResManager.Asset = {}

---@return ResManager.Asset
---@overload fun(url: string, type: AssetType, path: AssetPath, cached: boolean): ResManager.Asset
function ResManager.Asset.New() end

---@param pivot Vector2
---@return Sprite
function ResManager.Asset:CreateSprite(pivot) end

function ResManager.Asset:Dispose() end

---@param name string
---@return Sprite
function ResManager.Asset:GetSprite(name) end

---@return string[]
function ResManager.Asset:GetSpriteNames() end

---@return string
function ResManager.Asset:ToString() end

---@class ResManager.AtlasFrame
---@field height number
---@field name string
---@field width number
---@field x number
---@field y number
ResManager.AtlasFrame = {}

---@return ResManager.AtlasFrame
---@overload fun(Name: string, X: number, Y: number, Width: number, Height: number): ResManager.AtlasFrame
function ResManager.AtlasFrame.New() end

---@param left AtlasFrame
---@param right AtlasFrame
---@return boolean
function ResManager.AtlasFrame.__eq(left, right) end

---@return string
function ResManager.AtlasFrame:ToString() end

---@class ResizePainterQuad
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field _mesh Mesh
ResizePainterQuad = {}

---@param obj EngineObject
---@param delaySeconds number?
function ResizePainterQuad.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function ResizePainterQuad.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function ResizePainterQuad.IsNullOrDestroyed(obj) end

---@param T table
function ResizePainterQuad:GetComponent(T) end

---@param T table
---@param includeInactive any
function ResizePainterQuad:GetComponentInChildren(T, includeInactive) end

---@param T table
function ResizePainterQuad:GetComponentInParent(T) end

---@param T table
function ResizePainterQuad:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function ResizePainterQuad:SendMessage(method, argument, requireReceiver) end

function ResizePainterQuad:StopAllTasks() end

---@return string
function ResizePainterQuad:ToString() end

---@class Rigidbody
---@field Drag number
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field IsKinematic boolean
---@field Mass number
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field UseGravity boolean
---@field Velocity Vector3
Rigidbody = {}

---@param obj EngineObject
---@param delaySeconds number?
function Rigidbody.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function Rigidbody.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function Rigidbody.IsNullOrDestroyed(obj) end

---@param force Vector3
---@param mode ForceMode?
function Rigidbody:AddForce(force, mode) end

---@param T table
function Rigidbody:GetComponent(T) end

---@param T table
---@param includeInactive any
function Rigidbody:GetComponentInChildren(T, includeInactive) end

---@param T table
function Rigidbody:GetComponentInParent(T) end

---@param T table
function Rigidbody:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function Rigidbody:SendMessage(method, argument, requireReceiver) end

function Rigidbody:StopAllTasks() end

---@return string
function Rigidbody:ToString() end

---@class Rigidbody2D
---@field AngularDrag number
---@field AngularVelocity number
---@field BodyType RigidbodyType2D
---@field Continuous boolean
---@field Drag number
---@field Enabled boolean
---@field FreezeRotation boolean
---@field GravityScale number
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsAwake boolean
---@field IsDestroyed boolean
---@field Mass number
---@field Name string
---@field Position Vector2
---@field Rotation number
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field Velocity Vector2
Rigidbody2D = {}

---@param obj EngineObject
---@param delaySeconds number?
function Rigidbody2D.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function Rigidbody2D.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function Rigidbody2D.IsNullOrDestroyed(obj) end

---@param force Vector2
---@param mode ForceMode2D?
function Rigidbody2D:AddForce(force, mode) end

---@param force Vector2
---@param position Vector2
---@param mode ForceMode2D?
function Rigidbody2D:AddForceAtPosition(force, position, mode) end

---@param torque number
---@param mode ForceMode2D?
function Rigidbody2D:AddTorque(torque, mode) end

---@param T table
function Rigidbody2D:GetComponent(T) end

---@param T table
---@param includeInactive any
function Rigidbody2D:GetComponentInChildren(T, includeInactive) end

---@param T table
function Rigidbody2D:GetComponentInParent(T) end

---@param T table
function Rigidbody2D:GetComponents(T) end

---@param position Vector2
function Rigidbody2D:MovePosition(position) end

---@param angleDegrees number
function Rigidbody2D:MoveRotation(angleDegrees) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function Rigidbody2D:SendMessage(method, argument, requireReceiver) end

function Rigidbody2D:Sleep() end

function Rigidbody2D:StopAllTasks() end

---@return string
function Rigidbody2D:ToString() end

function Rigidbody2D:WakeUp() end

---@enum RigidbodyType2D
RigidbodyType2D = {
  Dynamic = 0,
  Kinematic = 1,
  Static = 2,
}

---@enum RotationMode
RotationMode = {
  Shortest = 0,
  Exact = 1,
}

---@class RuntimePermissionScript
---@field gameObjectName string
RuntimePermissionScript = {}

---@param requestCode integer
---@param permission PERMISSION
function RuntimePermissionScript:requestRuntimePermissions(requestCode, permission) end

---@param name string
function RuntimePermissionScript:setGameObjectName(name) end

---@class SQLite
---@field Instance SQLite
---@field DatabasePath string
---@field IsOpen boolean
SQLite = {}

function SQLite:CloseDB() end

---@param tableName string
---@param key string
---@return boolean
function SQLite:ContainKey(tableName, key) end

---@param tableName string
function SQLite:CreateTable(tableName) end

---@param tableName string
---@param key string
function SQLite:Delete(tableName, key) end

---@param tableName string
function SQLite:DeleteTable(tableName) end

---@param tableName string
---@param key string
---@param defaultValue string
---@return string
---@overload fun(self: SQLite, tableName: string, key: string, defaultValue: number): number
---@overload fun(self: SQLite, tableName: string, key: string, defaultValue: number): number
---@overload fun(self: SQLite, tableName: string, key: string, defaultValue: integer): integer
---@overload fun(self: SQLite, tableName: string, key: string, defaultValue: integer): integer
---@overload fun(self: SQLite, tableName: string, key: string, defaultValue: boolean): boolean
function SQLite:GetValue(tableName, key, defaultValue) end

function SQLite:Open() end

---@param tableName string
---@param key string
---@param value string
---@overload fun(self: SQLite, tableName: string, key: string, value: number)
---@overload fun(self: SQLite, tableName: string, key: string, value: number)
---@overload fun(self: SQLite, tableName: string, key: string, value: integer)
---@overload fun(self: SQLite, tableName: string, key: string, value: integer)
---@overload fun(self: SQLite, tableName: string, key: string, value: boolean)
function SQLite:SetValue(tableName, key, value) end

---@class Scene
---@field BuildIndex integer
---@field IsLoaded boolean
---@field Name string
---@field RootCount integer
Scene = {}

---@return SceneObject[]
function Scene:GetRootObjects() end

---@return string
function Scene:ToString() end

---@enum SceneLoadMode
SceneLoadMode = {
  Replace = 0,
  Additive = 1,
}

---@class SceneManager
---@field ActiveScene Scene
---@field KeepAliveScene Scene
---@field LoadedScenes Scene[]
---@field SceneCountInList integer
---@field SceneLoaded table
SceneManager = {}

---@param name string
---@return Scene
function SceneManager:GetLoadedScene(name) end

---@param name string
---@return integer
function SceneManager:IndexOf(name) end

---@param name string
---@param mode SceneLoadMode?
---@overload fun(self: SceneManager, buildIndex: integer, mode: SceneLoadMode?)
function SceneManager:LoadScene(name, mode) end

---@param buildIndex integer
---@return string
function SceneManager:NameOf(buildIndex) end

---@param scene Scene
function SceneManager:SetActiveScene(scene) end

---@param scene Scene
function SceneManager:UnloadScene(scene) end

---@class SceneObject
---@field ActiveInHierarchy boolean
---@field ActiveSelf boolean
---@field Components Component[]
---@field InstanceId integer
---@field IsDestroyed boolean
---@field Layer integer
---@field Name string
---@field Scene Scene
---@field Tag string
---@field Transform Transform
SceneObject = {}

---@param obj EngineObject
---@param delaySeconds number?
function SceneObject.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function SceneObject.DestroyImmediate(obj) end

---@param name string
---@return SceneObject
function SceneObject.Find(name) end

---@param original any
---@param parent any
---@param keepWorldPose any
function SceneObject.Instantiate(original, parent, keepWorldPose) end

---@param obj EngineObject
---@return boolean
function SceneObject.IsNullOrDestroyed(obj) end

---@param obj SceneObject
function SceneObject.KeepAlive(obj) end

---@param name string?
---@return SceneObject
function SceneObject.New(name) end

---@param type table
---@return Component
---@overload fun(self: SceneObject, T: table)
function SceneObject:AddComponent(type) end

---@param type table
---@return Component
---@overload fun(self: SceneObject, T: table)
function SceneObject:GetComponent(type) end

---@param T table
---@param includeInactive any
function SceneObject:GetComponentInChildren(T, includeInactive) end

---@param T table
function SceneObject:GetComponentInParent(T) end

---@param T table
function SceneObject:GetComponents(T) end

---@param T table
---@param includeInactive any
function SceneObject:GetComponentsInChildren(T, includeInactive) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
---@return boolean
function SceneObject:SendMessage(method, argument, requireReceiver) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
---@return boolean
function SceneObject:SendMessageUpwards(method, argument, requireReceiver) end

---@param active boolean
function SceneObject:SetActive(active) end

---@return string
function SceneObject:ToString() end

---@class Screen
---@field FullScreen boolean
---@field Height integer
---@field Width integer
Screen = {}

---@return Texture2D
function Screen.CaptureBackBuffer() end

---@class ScribbleCheckData
---@field checkPoints Vector2[]
---@field gridSize Vector2
ScribbleCheckData = {}

---@return ScribbleCheckData
function ScribbleCheckData.New() end

---@enum ScrollMovementType
ScrollMovementType = {
  Unrestricted = 0,
  Elastic = 1,
  Clamped = 2,
}

---@class ScrollRect
---@field Content RectTransform
---@field DecelerationRate number
---@field Elasticity number
---@field Enabled boolean
---@field Horizontal boolean
---@field HorizontalNormalizedPosition number
---@field Inertia boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field MovementType ScrollMovementType
---@field Name string
---@field NormalizedPosition Vector2
---@field RectTransform RectTransform
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field ScrollSensitivity number
---@field Transform Transform
---@field Velocity Vector2
---@field Vertical boolean
---@field VerticalNormalizedPosition number
---@field Viewport RectTransform
ScrollRect = {}

---@param obj EngineObject
---@param delaySeconds number?
function ScrollRect.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function ScrollRect.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function ScrollRect.IsNullOrDestroyed(obj) end

---@param T table
function ScrollRect:GetComponent(T) end

---@param T table
---@param includeInactive any
function ScrollRect:GetComponentInChildren(T, includeInactive) end

---@param T table
function ScrollRect:GetComponentInParent(T) end

---@param T table
function ScrollRect:GetComponents(T) end

---@param eventData PointerEventData
function ScrollRect:OnBeginDrag(eventData) end

---@param eventData PointerEventData
function ScrollRect:OnDrag(eventData) end

---@param eventData PointerEventData
function ScrollRect:OnEndDrag(eventData) end

---@param eventData PointerEventData
function ScrollRect:OnInitializePotentialDrag(eventData) end

function ScrollRect:OnRectDimensionsChanged() end

---@param eventData PointerEventData
function ScrollRect:OnScroll(eventData) end

---@param stage CanvasUpdate
function ScrollRect:Rebuild(stage) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function ScrollRect:SendMessage(method, argument, requireReceiver) end

function ScrollRect:StopAllTasks() end

function ScrollRect:StopMovement() end

---@return string
function ScrollRect:ToString() end

---@class Shader
---@field CompileError string
---@field InstanceId integer
---@field IsDestroyed boolean
---@field Name string
Shader = {}

---@param obj EngineObject
---@param delaySeconds number?
function Shader.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function Shader.DestroyImmediate(obj) end

---@param name string
---@return Shader
function Shader.Find(name) end

---@param name string
---@param text string
---@return Shader
function Shader.FromSource(name, text) end

---@param obj EngineObject
---@return boolean
function Shader.IsNullOrDestroyed(obj) end

---@param name string
---@return boolean
---@overload fun(self: Shader, id: integer): boolean
function Shader:HasProperty(name) end

---@return string
function Shader:ToString() end

---@class ShaderPropertyIds
---@field Color integer
---@field MainTex integer
ShaderPropertyIds = {}

---@param name string
---@return integer
function ShaderPropertyIds.Get(name) end

---@class ShareControllerScript
ShareControllerScript = {}

---@param path string
---@param imageBytes string
---@param length integer
---@return string
function ShareControllerScript:SaveImage(path, imageBytes, length) end

---@param gameObjectName string
function ShareControllerScript:SetGameObjectNameForShare(gameObjectName) end

---@param message string
---@param imagePath string
function ShareControllerScript:ShareToAll(message, imagePath) end

---@param subject string
---@param message string
---@param imagePath string
function ShareControllerScript:ShareToEmail(subject, message, imagePath) end

---@param message string
---@param imagePath string
function ShareControllerScript:ShareToFacebook(message, imagePath) end

---@param message string
---@param imagePath string
function ShareControllerScript:ShareToTwitter(message, imagePath) end

---@class SimpleDownload
---@field Data string
---@field Failure string
---@field IsLoading boolean
---@field KeepWaiting boolean
---@field isError boolean
SimpleDownload = {}

---@param url string
---@param OnProgress function?
---@return SimpleDownload
function SimpleDownload.New(url, OnProgress) end

function SimpleDownload:Dispose() end

---@class SingleStreamingWebRequest
---@field BufferSize integer
---@field IsError boolean
---@field KeepWaiting boolean
---@field OnProgress function
---@field Progress number
SingleStreamingWebRequest = {}

---@param webUrl string
---@param localFile string
---@param totalSize integer
---@return SingleStreamingWebRequest
function SingleStreamingWebRequest.New(webUrl, localFile, totalSize) end

---@param webUrl string
---@param localFile string
---@param totalSize integer
---@return SingleStreamingWebRequest
function SingleStreamingWebRequest.TryStart(webUrl, localFile, totalSize) end

function SingleStreamingWebRequest:Dispose() end

---@class Skybox
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Material Material
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
Skybox = {}

---@param obj EngineObject
---@param delaySeconds number?
function Skybox.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function Skybox.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function Skybox.IsNullOrDestroyed(obj) end

---@param T table
function Skybox:GetComponent(T) end

---@param T table
---@param includeInactive any
function Skybox:GetComponentInChildren(T, includeInactive) end

---@param T table
function Skybox:GetComponentInParent(T) end

---@param T table
function Skybox:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function Skybox:SendMessage(method, argument, requireReceiver) end

function Skybox:StopAllTasks() end

---@return string
function Skybox:ToString() end

---@class SortingLayer
SortingLayer = {}

---@param id integer
---@return integer
function SortingLayer.GetLayerValueFromId(id) end

---@param name string
---@return integer
function SortingLayer.GetLayerValueFromName(name) end

---@param id integer
---@return string
function SortingLayer.IdToName(id) end

---@param name string
---@return integer
function SortingLayer.NameToId(name) end

---@class SphereCollider
---@field AttachedRigidbody Rigidbody
---@field Center Vector3
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field IsTrigger boolean
---@field Name string
---@field Radius number
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
SphereCollider = {}

---@param obj EngineObject
---@param delaySeconds number?
function SphereCollider.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function SphereCollider.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function SphereCollider.IsNullOrDestroyed(obj) end

---@param T table
function SphereCollider:GetComponent(T) end

---@param T table
---@param includeInactive any
function SphereCollider:GetComponentInChildren(T, includeInactive) end

---@param T table
function SphereCollider:GetComponentInParent(T) end

---@param T table
function SphereCollider:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function SphereCollider:SendMessage(method, argument, requireReceiver) end

function SphereCollider:StopAllTasks() end

---@return string
function SphereCollider:ToString() end

---@class SpringJoint2D
---@field Anchor Vector2
---@field AttachedRigidbody Rigidbody2D
---@field AutoConfigureConnectedAnchor boolean
---@field AutoConfigureDistance boolean
---@field BreakForce number
---@field BreakTorque number
---@field ConnectedAnchor Vector2
---@field ConnectedBody Rigidbody2D
---@field DampingRatio number
---@field Distance number
---@field EnableCollision boolean
---@field Enabled boolean
---@field Frequency number
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field ReactionForce Vector2
---@field ReactionTorque number
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
SpringJoint2D = {}

---@param obj EngineObject
---@param delaySeconds number?
function SpringJoint2D.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function SpringJoint2D.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function SpringJoint2D.IsNullOrDestroyed(obj) end

---@param T table
function SpringJoint2D:GetComponent(T) end

---@param T table
---@param includeInactive any
function SpringJoint2D:GetComponentInChildren(T, includeInactive) end

---@param T table
function SpringJoint2D:GetComponentInParent(T) end

---@param T table
function SpringJoint2D:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function SpringJoint2D:SendMessage(method, argument, requireReceiver) end

function SpringJoint2D:StopAllTasks() end

---@return string
function SpringJoint2D:ToString() end

---@class Sprite
---@field Border Vector4
---@field Bounds Bounds
---@field Extrude integer
---@field InstanceId integer
---@field IsDestroyed boolean
---@field MeshType SpriteMeshType
---@field Name string
---@field NormalizedPivot Vector2
---@field Pivot Vector2
---@field PixelsPerUnit number
---@field Rect Rect
---@field Texture Texture2D
---@field TextureRect Rect
---@field UV Vector2[]
---@field Vertices Vector2[]
Sprite = {}

---@param texture Texture2D
---@param rect Rect
---@param pivot Vector2
---@param pixelsPerUnit number?
---@param extrude integer?
---@param meshType SpriteMeshType?
---@param border Vector4?
---@return Sprite
function Sprite.Create(texture, rect, pivot, pixelsPerUnit, extrude, meshType, border) end

---@param obj EngineObject
---@param delaySeconds number?
function Sprite.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function Sprite.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function Sprite.IsNullOrDestroyed(obj) end

---@return string
function Sprite:ToString() end

---@class SpriteDrag
---@field DragValidCheckEvent table
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field OnBeginDragAction table
---@field OnDragAction table
---@field OnDropColliderAction table
---@field OnEndDragAction table
---@field OnHoverColliderAction table
---@field OnHoverColliderOutAction table
---@field OnPrevBeginDragAction table
---@field OnPrevEndDragAction table
---@field OnTweenBackAction table
---@field OnTweenStartAction table
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field backDuring number
---@field backEffect DragBackEffect
---@field canDrag boolean
---@field dragChangeOrder integer
---@field dragChangeRotate number
---@field dragChangeScale number
---@field dragCheckUGUI boolean
---@field dragIgnoreTop boolean
---@field dragOffset Vector2
---@field dragOffsetZ number
---@field dragRayCastMask integer
---@field dragSortLayerName string
---@field dragTarget Transform
---@field dropIgnoreBottom boolean
---@field dropRayCastMask integer
---@field isDragOriginPoint boolean
---@field isDragging boolean
---@field mouseDownTime number
---@field mousePressPosition Vector2
---@field onDropMethodName string
---@field onHoverMethodName string
---@field onHoverOutMethodName string
---@field orginToTriggerOffset Vector3
---@field rayCastCamera Camera
---@field raycastDepth number
---@field releaseAutoBack boolean
---@field sendHoverEvent boolean
---@field triggerPos Transform
---@field triggerRadius number
---@field triggerRange Vector2
---@field triggerType TriggerType
---@field tweenEase Ease
SpriteDrag = {}

---@param obj EngineObject
---@param delaySeconds number?
function SpriteDrag.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function SpriteDrag.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function SpriteDrag.IsNullOrDestroyed(obj) end

---@overload fun(self: SpriteDrag, effect: DragBackEffect)
function SpriteDrag:BackPosition() end

---@param T table
function SpriteDrag:GetComponent(T) end

---@param T table
---@param includeInactive any
function SpriteDrag:GetComponentInChildren(T, includeInactive) end

---@param T table
function SpriteDrag:GetComponentInParent(T) end

---@param T table
function SpriteDrag:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function SpriteDrag:SendMessage(method, argument, requireReceiver) end

function SpriteDrag:SetDefaultPosition() end

function SpriteDrag:SetDefaultRotation() end

function SpriteDrag:SetDefaultScale() end

function SpriteDrag:StopAllTasks() end

---@return string
function SpriteDrag:ToString() end

---@enum SpriteDrag.DragBackEffect
SpriteDrag.DragBackEffect = {
  None = 0,
  Immediately = 1,
  TweenPosition = 2,
  TweenScale = 3,
  ScaleDestroy = 4,
  FadeOutDestroy = 5,
  Destroy = 6,
  Keep = 7,
}

---@enum SpriteDrag.TriggerType
SpriteDrag.TriggerType = {
  Point = 0,
  Circle = 1,
  Range = 2,
}

---@class SpriteKey
---@field sprite Sprite
---@field time number
SpriteKey = {}

---@return SpriteKey
---@overload fun(Time: number, Sprite: Sprite): SpriteKey
function SpriteKey.New() end

---@param left SpriteKey
---@param right SpriteKey
---@return boolean
function SpriteKey.__eq(left, right) end

---@return string
function SpriteKey:ToString() end

---@class SpriteLayerInputManager
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field OnClick table
---@field OnClickNone table
---@field OnDown table
---@field OnMove table
---@field OnUp table
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field clickDelta number
---@field clickMoveValid number
---@field clickNoneMoveValid number
---@field isCheckOnUGUI boolean
---@field layerMask integer
---@field messageReceiver SceneObject
---@field raycastCamera Camera
SpriteLayerInputManager = {}

---@param obj EngineObject
---@param delaySeconds number?
function SpriteLayerInputManager.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function SpriteLayerInputManager.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function SpriteLayerInputManager.IsNullOrDestroyed(obj) end

---@param T table
function SpriteLayerInputManager:GetComponent(T) end

---@param T table
---@param includeInactive any
function SpriteLayerInputManager:GetComponentInChildren(T, includeInactive) end

---@param T table
function SpriteLayerInputManager:GetComponentInParent(T) end

---@param T table
function SpriteLayerInputManager:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function SpriteLayerInputManager:SendMessage(method, argument, requireReceiver) end

function SpriteLayerInputManager:StopAllTasks() end

---@return string
function SpriteLayerInputManager:ToString() end

---@class SpriteMask
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field m_ClipRect Vector4
---@field maskMaterials Material[]
---@field maskSize Rect
---@field maskType MaskType
---@field updateAlways boolean
SpriteMask = {}

---@param obj EngineObject
---@param delaySeconds number?
function SpriteMask.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function SpriteMask.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function SpriteMask.IsNullOrDestroyed(obj) end

---@param T table
function SpriteMask:GetComponent(T) end

---@param T table
---@param includeInactive any
function SpriteMask:GetComponentInChildren(T, includeInactive) end

---@param T table
function SpriteMask:GetComponentInParent(T) end

---@param T table
function SpriteMask:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function SpriteMask:SendMessage(method, argument, requireReceiver) end

function SpriteMask:StopAllTasks() end

---@return string
function SpriteMask:ToString() end

function SpriteMask:UpdateClip() end

---@enum SpriteMask.MaskType
SpriteMask.MaskType = {
  None = 0,
  MaskCanRotate = 1,
  MaskedCanRotate = 2,
}

---@class SpriteMask2
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field m_ClipRect Vector4
---@field maskRenderer Renderer[]
---@field maskSize Rect
---@field updateAlways boolean
SpriteMask2 = {}

---@param obj EngineObject
---@param delaySeconds number?
function SpriteMask2.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function SpriteMask2.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function SpriteMask2.IsNullOrDestroyed(obj) end

---@param T table
function SpriteMask2:GetComponent(T) end

---@param T table
---@param includeInactive any
function SpriteMask2:GetComponentInChildren(T, includeInactive) end

---@param T table
function SpriteMask2:GetComponentInParent(T) end

---@param T table
function SpriteMask2:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function SpriteMask2:SendMessage(method, argument, requireReceiver) end

function SpriteMask2:StopAllTasks() end

---@return string
function SpriteMask2:ToString() end

function SpriteMask2:UpdateClip() end

---@enum SpriteMeshType
SpriteMeshType = {
  FullRect = 0,
  Tight = 1,
}

---@class SpriteRenderer
---@field DefaultMaterial Material
---@field Bounds Bounds
---@field Color Color
---@field Enabled boolean
---@field FlipX boolean
---@field FlipY boolean
---@field HasPropertyBlock boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field IsVisible boolean
---@field Material Material
---@field Materials Material[]
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field SharedMaterial Material
---@field SharedMaterials Material[]
---@field SortingLayerId integer
---@field SortingLayerName string
---@field SortingOrder integer
---@field Sprite Sprite
---@field Transform Transform
SpriteRenderer = {}

---@param obj EngineObject
---@param delaySeconds number?
function SpriteRenderer.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function SpriteRenderer.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function SpriteRenderer.IsNullOrDestroyed(obj) end

---@param T table
function SpriteRenderer:GetComponent(T) end

---@param T table
---@param includeInactive any
function SpriteRenderer:GetComponentInChildren(T, includeInactive) end

---@param T table
function SpriteRenderer:GetComponentInParent(T) end

---@param T table
function SpriteRenderer:GetComponents(T) end

---@param destination MaterialPropertyBlock
function SpriteRenderer:GetPropertyBlock(destination) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function SpriteRenderer:SendMessage(method, argument, requireReceiver) end

---@param block MaterialPropertyBlock
function SpriteRenderer:SetPropertyBlock(block) end

function SpriteRenderer:StopAllTasks() end

---@return string
function SpriteRenderer:ToString() end

---@class SpriteTouch
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field checkOnUGUI boolean
---@field layerMask integer
---@field onClick UiEvent
---@field onDown UiEvent
---@field onUp UiEvent
---@field supportMultiTouch boolean
SpriteTouch = {}

---@param obj EngineObject
---@param delaySeconds number?
function SpriteTouch.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function SpriteTouch.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function SpriteTouch.IsNullOrDestroyed(obj) end

---@param T table
function SpriteTouch:GetComponent(T) end

---@param T table
---@param includeInactive any
function SpriteTouch:GetComponentInChildren(T, includeInactive) end

---@param T table
function SpriteTouch:GetComponentInParent(T) end

---@param T table
function SpriteTouch:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function SpriteTouch:SendMessage(method, argument, requireReceiver) end

function SpriteTouch:StopAllTasks() end

---@return string
function SpriteTouch:ToString() end

---@class SpriteTrack
---@field Duration number
---@field Keys SpriteKey[]
---@field Path string
SpriteTrack = {}

---@param time number
---@return Sprite
function SpriteTrack:Evaluate(time) end

---@enum SystemLanguage
SystemLanguage = {
  Unknown = 0,
  Arabic = 1,
  Chinese = 2,
  ChineseSimplified = 3,
  ChineseTraditional = 4,
  Czech = 5,
  Danish = 6,
  Dutch = 7,
  English = 8,
  Finnish = 9,
  French = 10,
  German = 11,
  Greek = 12,
  Hebrew = 13,
  Hungarian = 14,
  Indonesian = 15,
  Italian = 16,
  Japanese = 17,
  Korean = 18,
  Norwegian = 19,
  Polish = 20,
  Portuguese = 21,
  Romanian = 22,
  Russian = 23,
  Spanish = 24,
  Swedish = 25,
  Thai = 26,
  Turkish = 27,
  Ukrainian = 28,
  Vietnamese = 29,
}

---@enum TextAnchor
TextAnchor = {
  UpperLeft = 0,
  UpperCenter = 1,
  UpperRight = 2,
  MiddleLeft = 3,
  MiddleCenter = 4,
  MiddleRight = 5,
  LowerLeft = 6,
  LowerCenter = 7,
  LowerRight = 8,
}

---@class TextAsset
---@field Bytes string
---@field InstanceId integer
---@field IsDestroyed boolean
---@field Name string
---@field Text string
TextAsset = {}

---@param obj EngineObject
---@param delaySeconds number?
function TextAsset.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function TextAsset.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function TextAsset.IsNullOrDestroyed(obj) end

---@param name string
---@param bytes string
---@return TextAsset
function TextAsset.New(name, bytes) end

---@return string
function TextAsset:ToString() end

---@class Texture
---@field FilterMode FilterMode
---@field Height integer
---@field InstanceId integer
---@field IsDestroyed boolean
---@field Name string
---@field TexelSize Vector2
---@field Width integer
---@field WrapMode TextureWrapMode
Texture = {}

---@param obj EngineObject
---@param delaySeconds number?
function Texture.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function Texture.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function Texture.IsNullOrDestroyed(obj) end

function Texture:Dispose() end

---@return string
function Texture:ToString() end

---@class Texture2D
---@field FilterMode FilterMode
---@field Format TextureFormat
---@field HasMipmaps boolean
---@field Height integer
---@field InstanceId integer
---@field IsDestroyed boolean
---@field IsReadable boolean
---@field MipmapCount integer
---@field Name string
---@field TexelSize Vector2
---@field Width integer
---@field WrapMode TextureWrapMode
Texture2D = {}

---@param obj EngineObject
---@param delaySeconds number?
function Texture2D.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function Texture2D.DestroyImmediate(obj) end

---@param rgba string
---@param width integer
---@param height integer
---@return string
function Texture2D.FlipRows(rgba, width, height) end

---@param obj EngineObject
---@return boolean
function Texture2D.IsNullOrDestroyed(obj) end

---@param width integer
---@param height integer
---@param format TextureFormat?
---@param mipmaps boolean?
---@return Texture2D
function Texture2D.New(width, height, format, mipmaps) end

---@param updateMipmaps boolean?
---@param makeNoLongerReadable boolean?
function Texture2D:Apply(updateMipmaps, makeNoLongerReadable) end

function Texture2D:Dispose() end

---@return string
function Texture2D:EncodeToPng() end

---@param x integer
---@param y integer
---@return Color
function Texture2D:GetPixel(x, y) end

---@return Color32[]
function Texture2D:GetPixels32() end

---@return string
function Texture2D:GetRawTextureData() end

---@param data string
---@param markNonReadable boolean?
---@return boolean
function Texture2D:LoadImage(data, markNonReadable) end

---@param source RectInt
---@param destX integer
---@param destY integer
function Texture2D:ReadPixels(source, destX, destY) end

---@param width integer
---@param height integer
function Texture2D:Reinitialize(width, height) end

---@param x integer
---@param y integer
---@param color Color
function Texture2D:SetPixel(x, y, color) end

---@return string
function Texture2D:ToString() end

---@enum TextureFormat
TextureFormat = {
  Alpha8 = 1,
  RGB24 = 3,
  RGBA32 = 4,
  ARGB32 = 5,
}

---@enum TextureWrapMode
TextureWrapMode = {
  Repeat = 0,
  Clamp = 1,
  Mirror = 2,
}

---@class Touch
---@field deltaPosition Vector2
---@field fingerId integer
---@field phase TouchPhase
---@field position Vector2
Touch = {}

---@return Touch
---@overload fun(FingerId: integer, Position: Vector2, DeltaPosition: Vector2, Phase: TouchPhase): Touch
function Touch.New() end

---@param left Touch
---@param right Touch
---@return boolean
function Touch.__eq(left, right) end

---@return string
function Touch:ToString() end

---@class TouchEvent
---@field detal Vector3
---@field pointerOnObject SceneObject
---@field position Vector3
---@field pressObject SceneObject
---@field pressPosition Vector3
TouchEvent = {}

---@return TouchEvent
function TouchEvent.New() end

---@enum TouchPhase
TouchPhase = {
  Began = 0,
  Moved = 1,
  Stationary = 2,
  Ended = 3,
  Canceled = 4,
}

---@class Transform
---@field ChildCount integer
---@field Children Transform[]
---@field EulerAngles Vector3
---@field Forward Vector3
---@field InstanceId integer
---@field IsDestroyed boolean
---@field LocalEulerAngles Vector3
---@field LocalPosition Vector3
---@field LocalRotation Quaternion
---@field LocalScale Vector3
---@field LossyScale Vector3
---@field Name string
---@field Parent Transform
---@field Position Vector3
---@field Right Vector3
---@field Root Transform
---@field Rotation Quaternion
---@field SceneObject SceneObject
---@field SiblingIndex integer
---@field Transform Transform
---@field Up Vector3
---@field Version integer
Transform = {}

---@param obj EngineObject
---@param delaySeconds number?
function Transform.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function Transform.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function Transform.IsNullOrDestroyed(obj) end

---@param path string
---@return Transform
function Transform:Find(path) end

---@param index integer
---@return Transform
function Transform:GetChild(index) end

---@param T table
function Transform:GetComponent(T) end

---@param T table
---@param includeInactive any
function Transform:GetComponentInChildren(T, includeInactive) end

---@param T table
function Transform:GetComponentInParent(T) end

---@param T table
function Transform:GetComponents(T) end

---@param direction Vector3
---@return Vector3
function Transform:InverseTransformDirection(direction) end

---@param point Vector3
---@return Vector3
function Transform:InverseTransformPoint(point) end

---@param vector Vector3
---@return Vector3
function Transform:InverseTransformVector(vector) end

---@param other Transform
---@return boolean
function Transform:IsChildOf(other) end

---@param eulerDegrees Vector3
function Transform:Rotate(eulerDegrees) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function Transform:SendMessage(method, argument, requireReceiver) end

function Transform:SetAsFirstSibling() end

function Transform:SetAsLastSibling() end

---@param x number
function Transform:SetLocalPosX(x) end

---@param y number
function Transform:SetLocalPosY(y) end

---@param z number
function Transform:SetLocalPosZ(z) end

---@param x number
function Transform:SetLocalScaleX(x) end

---@param y number
function Transform:SetLocalScaleY(y) end

---@param z number
function Transform:SetLocalScaleZ(z) end

---@param parent Transform
---@param keepWorldPose boolean?
function Transform:SetParent(parent, keepWorldPose) end

---@param x number
function Transform:SetPosX(x) end

---@param y number
function Transform:SetPosY(y) end

---@param z number
function Transform:SetPosZ(z) end

---@param position Vector3
---@param rotation Quaternion
function Transform:SetPositionAndRotation(position, rotation) end

---@return string
function Transform:ToString() end

---@param direction Vector3
---@return Vector3
function Transform:TransformDirection(direction) end

---@param point Vector3
---@return Vector3
function Transform:TransformPoint(point) end

---@param vector Vector3
---@return Vector3
function Transform:TransformVector(vector) end

---@param delta Vector3
function Transform:Translate(delta) end

---@param toDegrees Vector3
---@param duration number
---@param mode RotationMode?
---@return Tween
function Transform:TweenEulerAngles(toDegrees, duration, mode) end

---@param toDegrees Vector3
---@param duration number
---@param mode RotationMode?
---@return Tween
function Transform:TweenLocalEulerAngles(toDegrees, duration, mode) end

---@param to Vector3
---@param duration number
---@return Tween
function Transform:TweenLocalPosition(to, duration) end

---@param to Quaternion
---@param duration number
---@return Tween
function Transform:TweenLocalRotation(to, duration) end

---@param to Vector3
---@param duration number
---@return Tween
function Transform:TweenPosition(to, duration) end

---@param to Quaternion
---@param duration number
---@return Tween
function Transform:TweenRotation(to, duration) end

---@param to Vector3
---@param duration number
---@return Tween
---@overload fun(self: Transform, to: number, duration: number): Tween
function Transform:TweenScale(to, duration) end

---@class TransformExtension
TransformExtension = {}

---@param t RectTransform
---@param x number
function TransformExtension.SetAnchoredPosX(t, x) end

---@param t RectTransform
---@param y number
function TransformExtension.SetAnchoredPosY(t, y) end

---@param t RectTransform
---@param height number
function TransformExtension.SetHeight(t, height) end

---@param t Transform
---@param x number
function TransformExtension.SetLocalPosX(t, x) end

---@param t Transform
---@param y number
function TransformExtension.SetLocalPosY(t, y) end

---@param t Transform
---@param z number
function TransformExtension.SetLocalPosZ(t, z) end

---@param t Transform
---@param x number
function TransformExtension.SetLocalScaleX(t, x) end

---@param t Transform
---@param y number
function TransformExtension.SetLocalScaleY(t, y) end

---@param t Transform
---@param z number
function TransformExtension.SetLocalScaleZ(t, z) end

---@param t Transform
---@param x number
function TransformExtension.SetPosX(t, x) end

---@param t Transform
---@param y number
function TransformExtension.SetPosY(t, y) end

---@param t Transform
---@param z number
function TransformExtension.SetPosZ(t, z) end

---@param t RectTransform
---@param width number
function TransformExtension.SetWidth(t, width) end

---@class TransformTweens
TransformTweens = {}

---@param transform Transform
---@param toDegrees Vector3
---@param duration number
---@param mode RotationMode?
---@return Tween
function TransformTweens.TweenEulerAngles(transform, toDegrees, duration, mode) end

---@param transform Transform
---@param toDegrees Vector3
---@param duration number
---@param mode RotationMode?
---@return Tween
function TransformTweens.TweenLocalEulerAngles(transform, toDegrees, duration, mode) end

---@param transform Transform
---@param to Vector3
---@param duration number
---@return Tween
function TransformTweens.TweenLocalPosition(transform, to, duration) end

---@param transform Transform
---@param to Quaternion
---@param duration number
---@return Tween
function TransformTweens.TweenLocalRotation(transform, to, duration) end

---@param transform Transform
---@param to Vector3
---@param duration number
---@return Tween
function TransformTweens.TweenPosition(transform, to, duration) end

---@param transform Transform
---@param to Quaternion
---@param duration number
---@return Tween
function TransformTweens.TweenRotation(transform, to, duration) end

---@param transform Transform
---@param to Vector3
---@param duration number
---@return Tween
---@overload fun(transform: Transform, to: number, duration: number): Tween
function TransformTweens.TweenScale(transform, to, duration) end

---@class Tween
---@field CompletedLoops integer
---@field Delay number
---@field Duration number
---@field Ease Ease
---@field IsActive boolean
---@field IsComplete boolean
---@field KeepWaiting boolean
---@field LoopType LoopType
---@field Loops integer
---@field Target any
---@field UnscaledTime boolean
Tween = {}

---@param complete boolean?
function Tween:Kill(complete) end

---@param seconds number
---@return Tween
function Tween:SetDelay(seconds) end

---@param ease Ease
---@return Tween
---@overload fun(self: Tween, curve: function): Tween
function Tween:SetEase(ease) end

---@param count integer
---@param type LoopType?
---@return Tween
function Tween:SetLoops(count, type) end

---@param callback function
---@return Tween
function Tween:SetOnComplete(callback) end

---@param callback function
---@return Tween
function Tween:SetOnUpdate(callback) end

---@param unscaled boolean?
---@return Tween
function Tween:SetUnscaledTime(unscaled) end

---@class Tweens
---@field DefaultEase Ease
Tweens = {}

---@param target any
---@return boolean
function Tweens.IsTweening(target) end

---@param target any
---@param complete boolean?
---@return integer
function Tweens.Kill(target, complete) end

---@param complete boolean?
function Tweens.KillAll(complete) end

---@param target any
---@param get function
---@param set function
---@param end_ number
---@param duration number
---@return Tween
---@overload fun(target: any, get: function, set: function, end_: Vector2, duration: number): Tween
---@overload fun(target: any, get: function, set: function, end_: Vector3, duration: number): Tween
---@overload fun(target: any, get: function, set: function, end_: Vector4, duration: number): Tween
---@overload fun(target: any, get: function, set: function, end_: Quaternion, duration: number): Tween
---@overload fun(T: table, target: any, get: any, set: any, end_: any, duration: any, interpolate: any)
function Tweens.To(target, get, set, end_, duration) end

---@param target any
---@param get function
---@param set function
---@param endDegrees Vector3
---@param duration number
---@param mode RotationMode
---@return Tween
function Tweens.ToAngles(target, get, set, endDegrees, duration, mode) end

---@param target any
---@param set function
---@param text string
---@param duration number
---@param richText boolean
---@return Tween
function Tweens.TypeText(target, set, text, duration, richText) end

---@class UGUIDrag
---@field DragValidCheckEvent table
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field OnBeginDragAction table
---@field OnDragAction table
---@field OnDragTargetMoveAction table
---@field OnDropColliderAction table
---@field OnEndDragAction table
---@field OnHoverColliderAction table
---@field OnHoverColliderOutAction table
---@field OnPrevBeginDragAction table
---@field OnPrevEndDragAction table
---@field OnTweenOverAction table
---@field OnTweenStartAction table
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field backDuring number
---@field backEffect DragBackEffect
---@field backKeepTop boolean
---@field canDrag boolean
---@field dragChangeRotate number
---@field dragChangeScale number
---@field dragOffset Vector2
---@field dragOffsetZ number
---@field dragOnPointerDown boolean
---@field dragTarget RectTransform
---@field dragTargetWorldPos Vector3
---@field dragingParent string
---@field dragingParentNode Transform
---@field isDragOriginPoint boolean
---@field isDragging boolean
---@field onDropMethodName string
---@field onHoverMethodName string
---@field onHoverOutMethodName string
---@field orginToTriggerOffset Vector3
---@field prevParent Transform
---@field rayCastCamera Camera
---@field rayCastMask integer
---@field raycastDepth number
---@field releaseAutoBack boolean
---@field sendHoverEvent boolean
---@field triggerPos Transform
---@field triggerRadius number
---@field triggerRange Vector2
---@field triggerType TriggerType
---@field tweenEase Ease
UGUIDrag = {}

---@param obj EngineObject
---@param delaySeconds number?
function UGUIDrag.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function UGUIDrag.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function UGUIDrag.IsNullOrDestroyed(obj) end

---@overload fun(self: UGUIDrag, effect: DragBackEffect)
function UGUIDrag:BackPosition() end

---@param T table
function UGUIDrag:GetComponent(T) end

---@param T table
---@param includeInactive any
function UGUIDrag:GetComponentInChildren(T, includeInactive) end

---@param T table
function UGUIDrag:GetComponentInParent(T) end

---@param T table
function UGUIDrag:GetComponents(T) end

---@param eventData PointerEventData
function UGUIDrag:OnBeginDrag(eventData) end

---@param eventData PointerEventData
function UGUIDrag:OnDrag(eventData) end

---@param eventData PointerEventData
function UGUIDrag:OnEndDrag(eventData) end

---@param eventData PointerEventData
function UGUIDrag:OnPointerDown(eventData) end

---@param eventData PointerEventData
function UGUIDrag:OnPointerUp(eventData) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function UGUIDrag:SendMessage(method, argument, requireReceiver) end

function UGUIDrag:SetDefaultIndex() end

function UGUIDrag:SetDefaultPosition() end

function UGUIDrag:SetDefaultRotation() end

function UGUIDrag:SetDefaultScale() end

function UGUIDrag:StopAllTasks() end

---@return string
function UGUIDrag:ToString() end

---@enum UGUIDrag.DragBackEffect
UGUIDrag.DragBackEffect = {
  None = 0,
  Immediately = 1,
  TweenPosition = 2,
  TweenScale = 3,
  ScaleDestroy = 4,
  FadeOutDestroy = 5,
  Destroy = 6,
  Keep = 7,
}

---@enum UGUIDrag.TriggerType
UGUIDrag.TriggerType = {
  Point = 0,
  Circle = 1,
  Range = 2,
}

---@class UIChooseContral
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field _DrawOn DrawOnMeshPoints
---@field _lastChoose SceneObject
---@field _maskShow Transform
---@field _touchImg Image
UIChooseContral = {}

---@param obj EngineObject
---@param delaySeconds number?
function UIChooseContral.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function UIChooseContral.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function UIChooseContral.IsNullOrDestroyed(obj) end

---@param T table
function UIChooseContral:GetComponent(T) end

---@param T table
---@param includeInactive any
function UIChooseContral:GetComponentInChildren(T, includeInactive) end

---@param T table
function UIChooseContral:GetComponentInParent(T) end

---@param T table
function UIChooseContral:GetComponents(T) end

---@param image RawImage
function UIChooseContral:OnColorChoose(image) end

---@param image RawImage
function UIChooseContral:OnTextureChoose(image) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function UIChooseContral:SendMessage(method, argument, requireReceiver) end

function UIChooseContral:StopAllTasks() end

---@return string
function UIChooseContral:ToString() end

function UIChooseContral:onMaskShowTouch() end

---@class UIMask
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field m_rect Vector4
---@field maskMaterials Material[]
---@field maskSize Rect
UIMask = {}

---@param obj EngineObject
---@param delaySeconds number?
function UIMask.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function UIMask.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function UIMask.IsNullOrDestroyed(obj) end

function UIMask:Clip() end

---@param T table
function UIMask:GetComponent(T) end

---@param T table
---@param includeInactive any
function UIMask:GetComponentInChildren(T, includeInactive) end

---@param T table
function UIMask:GetComponentInParent(T) end

---@param T table
function UIMask:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function UIMask:SendMessage(method, argument, requireReceiver) end

function UIMask:StopAllTasks() end

---@return string
function UIMask:ToString() end

---@class USprite
---@field Enabled boolean
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field Name string
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Transform Transform
---@field color Color
---@field isDirty boolean
---@field material Material
---@field mesh Mesh
---@field meshFilter MeshFilter
---@field meshRenderer MeshRenderer
---@field perspectiveRange number
---@field pivot Vector2
---@field rotatePerspective boolean
---@field skewX number
---@field skewY number
---@field sortingLayerName string
---@field sortingOrder integer
---@field sprite Sprite
USprite = {}

---@param obj EngineObject
---@param delaySeconds number?
function USprite.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function USprite.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function USprite.IsNullOrDestroyed(obj) end

---@param T table
function USprite:GetComponent(T) end

---@param T table
---@param includeInactive any
function USprite:GetComponentInChildren(T, includeInactive) end

---@param T table
function USprite:GetComponentInParent(T) end

---@param T table
function USprite:GetComponents(T) end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function USprite:SendMessage(method, argument, requireReceiver) end

function USprite:StopAllTasks() end

---@return string
function USprite:ToString() end

---@class UiEvent
---@field RuntimeListenerCount integer
UiEvent = {}

---@return UiEvent
function UiEvent.New() end

---@param listener function
function UiEvent:AddListener(listener) end

function UiEvent:Invoke() end

function UiEvent:RemoveAllListeners() end

---@param listener function
function UiEvent:RemoveListener(listener) end

---@class UiEvent_Int32
---@field RuntimeListenerCount integer
UiEvent_Int32 = {}

---@return UiEvent_Int32
function UiEvent_Int32.New() end

---@param listener function
function UiEvent_Int32:AddListener(listener) end

---@param value integer
function UiEvent_Int32:Invoke(value) end

function UiEvent_Int32:RemoveAllListeners() end

---@param listener function
function UiEvent_Int32:RemoveListener(listener) end

---@class UiEvent_String
---@field RuntimeListenerCount integer
UiEvent_String = {}

---@return UiEvent_String
function UiEvent_String.New() end

---@param listener function
function UiEvent_String:AddListener(listener) end

---@param value string
function UiEvent_String:Invoke(value) end

function UiEvent_String:RemoveAllListeners() end

---@param listener function
function UiEvent_String:RemoveListener(listener) end

---@class UiTweens
UiTweens = {}

---@param group CanvasGroup
---@param to number
---@param duration number
---@return Tween
---@overload fun(graphic: Graphic, to: number, duration: number): Tween
function UiTweens.TweenAlpha(group, to, duration) end

---@param rect RectTransform
---@param to Vector2
---@param duration number
---@return Tween
function UiTweens.TweenAnchoredPosition(rect, to, duration) end

---@param graphic Graphic
---@param to Color
---@param duration number
---@return Tween
function UiTweens.TweenColor(graphic, to, duration) end

---@param rect RectTransform
---@param to Vector2
---@param duration number
---@return Tween
function UiTweens.TweenSizeDelta(rect, to, duration) end

---@param label Label
---@param text string
---@param duration number
---@param richText boolean?
---@return Tween
function UiTweens.TypeText(label, text, duration, richText) end

---@class UnityEventWithInt
---@field RuntimeListenerCount integer
UnityEventWithInt = {}

---@return UnityEventWithInt
function UnityEventWithInt.New() end

---@param listener function
function UnityEventWithInt:AddListener(listener) end

---@param value integer
function UnityEventWithInt:Invoke(value) end

function UnityEventWithInt:RemoveAllListeners() end

---@param listener function
function UnityEventWithInt:RemoveListener(listener) end

---@class Util
---@field DataPath string
Util = {}

---@param T table
---@param go any
function Util.Add(T, go) end

---@return string
function Util.AppContentPath() end

---@param module string
---@param func string
---@param args any[]
---@return any[]
function Util.CallMethod(module, func, args) end

---@return boolean
function Util.CheckEnvironment() end

---@return integer
function Util.CheckRuntimeFile() end

---@param go SceneObject
---@param subnode string
---@return SceneObject
---@overload fun(go: Transform, subnode: string): SceneObject
function Util.Child(go, subnode) end

---@param obj any
function Util.ClearAllEvents(obj) end

---@param go Transform
function Util.ClearChild(go) end

---@param obj any
---@param eventName string
function Util.ClearEvents(obj, eventName) end

function Util.ClearMemory() end

---@param folder string
---@param recursive boolean
function Util.DeleteDirectory(folder, recursive) end

---@param file string
function Util.DeleteFile(file) end

---@param behaviour Behaviour
---@param enable boolean
function Util.Enable(behaviour, enable) end

---@param o any
---@return number
function Util.Float(o) end

---@return string
function Util.GUID() end

---@param T table
---@param go any
---@param subnode any
function Util.Get(T, go, subnode) end

---@return Font
function Util.GetDefaultFont() end

---@param textFile string
---@return string
function Util.GetFileText(textFile) end

---@return string
function Util.GetRelativePath() end

---@return string
function Util.GetTimeString() end

---@param dir string
---@return boolean
function Util.HaveDirectory(dir) end

---@param path string
---@return boolean
function Util.HaveFile(path) end

---@param o any
---@return integer
function Util.Int(o) end

---@return boolean
function Util.IsAndroid() end

---@return boolean
function Util.IsEditor() end

---@return boolean
function Util.IsIOS() end

---@return boolean
function Util.IsMobile() end

---@param relativePath string
---@param readOnly boolean
---@return Texture2D
function Util.LoadTexture2D(relativePath, readOnly) end

---@param str string
function Util.Log(str) end

---@param str string
function Util.LogError(str) end

---@param str string
function Util.LogWarning(str) end

---@param o any
---@return integer
function Util.Long(o) end

---@param go SceneObject
---@param subnode string
---@return SceneObject
---@overload fun(go: Transform, subnode: string): SceneObject
function Util.Peer(go, subnode) end

---@param min number
---@param max number
---@return number
function Util.Random(min, max) end

---@param min integer
---@param max integer
---@return integer
function Util.RandomInt(min, max) end

---@param rt RenderTexture
---@param rect Rect
---@return Texture2D
function Util.RenderTextureToTexture2D(rt, rect) end

---@param file string
---@param rt RenderTexture
function Util.SaveRenderTexture(file, rt) end

---@param file string
---@param t Texture2D
function Util.SaveTexture2D(file, t) end

---@param b boolean
function Util.SendCanShowInterstitialAd(b) end

---@param eventName string
---@param table table
function Util.SendEventMap(eventName, table) end

---@param uid string
---@return string
function Util.Uid(uid) end

---@param file string
---@param bytes string
function Util.WriteBytes(file, bytes) end

---@param source string
---@return string
function Util.md5(source) end

---@param path string
---@return string
function Util.md5file(path) end

---@class Vector2
---@field down Vector2
---@field left Vector2
---@field one Vector2
---@field right Vector2
---@field up Vector2
---@field zero Vector2
---@field magnitude number
---@field normalized Vector2
---@field sqrMagnitude number
---@field x number
---@field y number
Vector2 = {}

---@param value1 Vector2
---@param min Vector2
---@param max Vector2
---@return Vector2
function Vector2.Clamp(value1, min, max) end

---@param value1 Vector2
---@param value2 Vector2
---@return number
function Vector2.Distance(value1, value2) end

---@param value1 Vector2
---@param value2 Vector2
---@return number
function Vector2.Dot(value1, value2) end

---@param value1 Vector2
---@param value2 Vector2
---@param amount number
---@return Vector2
---@overload fun(value1: Vector2, value2: Vector2, amount: Vector2): Vector2
function Vector2.Lerp(value1, value2, amount) end

---@param value1 Vector2
---@param value2 Vector2
---@return Vector2
function Vector2.Max(value1, value2) end

---@param value1 Vector2
---@param value2 Vector2
---@return Vector2
function Vector2.Min(value1, value2) end

---@return Vector2
---@overload fun(value: number): Vector2
---@overload fun(x: number, y: number): Vector2
function Vector2.New() end

---@param vector Vector2
---@param normal Vector2
---@return Vector2
function Vector2.Reflect(vector, normal) end

---@param left Vector2
---@param right Vector2
---@return Vector2
function Vector2.__add(left, right) end

---@param left Vector2
---@param right Vector2
---@return Vector2
---@overload fun(value1: Vector2, value2: number): Vector2
function Vector2.__div(left, right) end

---@param left Vector2
---@param right Vector2
---@return boolean
function Vector2.__eq(left, right) end

---@param left Vector2
---@param right Vector2
---@return Vector2
---@overload fun(left: Vector2, right: number): Vector2
---@overload fun(left: number, right: Vector2): Vector2
function Vector2.__mul(left, right) end

---@param left Vector2
---@param right Vector2
---@return Vector2
function Vector2.__sub(left, right) end

---@param value Vector2
---@return Vector2
function Vector2.__unm(value) end

---@return string
---@overload fun(self: Vector2, format: string): string
function Vector2:ToString() end

---@class Vector3
---@field back Vector3
---@field down Vector3
---@field forward Vector3
---@field left Vector3
---@field one Vector3
---@field right Vector3
---@field up Vector3
---@field zero Vector3
---@field magnitude number
---@field normalized Vector3
---@field sqrMagnitude number
---@field x number
---@field y number
---@field z number
Vector3 = {}

---@param value1 Vector3
---@param min Vector3
---@param max Vector3
---@return Vector3
function Vector3.Clamp(value1, min, max) end

---@param vector1 Vector3
---@param vector2 Vector3
---@return Vector3
function Vector3.Cross(vector1, vector2) end

---@param value1 Vector3
---@param value2 Vector3
---@return number
function Vector3.Distance(value1, value2) end

---@param vector1 Vector3
---@param vector2 Vector3
---@return number
function Vector3.Dot(vector1, vector2) end

---@param value1 Vector3
---@param value2 Vector3
---@param amount number
---@return Vector3
---@overload fun(value1: Vector3, value2: Vector3, amount: Vector3): Vector3
function Vector3.Lerp(value1, value2, amount) end

---@param value1 Vector3
---@param value2 Vector3
---@return Vector3
function Vector3.Max(value1, value2) end

---@param value1 Vector3
---@param value2 Vector3
---@return Vector3
function Vector3.Min(value1, value2) end

---@return Vector3
---@overload fun(value: number): Vector3
---@overload fun(value: Vector2, z: number): Vector3
---@overload fun(x: number, y: number, z: number): Vector3
function Vector3.New() end

---@param vector Vector3
---@param normal Vector3
---@return Vector3
function Vector3.Reflect(vector, normal) end

---@param left Vector3
---@param right Vector3
---@return Vector3
function Vector3.__add(left, right) end

---@param left Vector3
---@param right Vector3
---@return Vector3
---@overload fun(value1: Vector3, value2: number): Vector3
function Vector3.__div(left, right) end

---@param left Vector3
---@param right Vector3
---@return boolean
function Vector3.__eq(left, right) end

---@param left Vector3
---@param right Vector3
---@return Vector3
---@overload fun(left: Vector3, right: number): Vector3
---@overload fun(left: number, right: Vector3): Vector3
function Vector3.__mul(left, right) end

---@param left Vector3
---@param right Vector3
---@return Vector3
function Vector3.__sub(left, right) end

---@param value Vector3
---@return Vector3
function Vector3.__unm(value) end

---@return string
---@overload fun(self: Vector3, format: string): string
function Vector3:ToString() end

---@class Vector4
---@field one Vector4
---@field zero Vector4
---@field magnitude number
---@field normalized Vector4
---@field sqrMagnitude number
---@field w number
---@field x number
---@field y number
---@field z number
Vector4 = {}

---@param value1 Vector4
---@param min Vector4
---@param max Vector4
---@return Vector4
function Vector4.Clamp(value1, min, max) end

---@param value1 Vector4
---@param value2 Vector4
---@return number
function Vector4.Distance(value1, value2) end

---@param vector1 Vector4
---@param vector2 Vector4
---@return number
function Vector4.Dot(vector1, vector2) end

---@param value1 Vector4
---@param value2 Vector4
---@param amount number
---@return Vector4
---@overload fun(value1: Vector4, value2: Vector4, amount: Vector4): Vector4
function Vector4.Lerp(value1, value2, amount) end

---@param value1 Vector4
---@param value2 Vector4
---@return Vector4
function Vector4.Max(value1, value2) end

---@param value1 Vector4
---@param value2 Vector4
---@return Vector4
function Vector4.Min(value1, value2) end

---@return Vector4
---@overload fun(value: number): Vector4
---@overload fun(value: Vector3, w: number): Vector4
---@overload fun(value: Vector2, z: number, w: number): Vector4
---@overload fun(x: number, y: number, z: number, w: number): Vector4
function Vector4.New() end

---@param left Vector4
---@param right Vector4
---@return Vector4
function Vector4.__add(left, right) end

---@param left Vector4
---@param right Vector4
---@return Vector4
---@overload fun(value1: Vector4, value2: number): Vector4
function Vector4.__div(left, right) end

---@param left Vector4
---@param right Vector4
---@return boolean
function Vector4.__eq(left, right) end

---@param left Vector4
---@param right Vector4
---@return Vector4
---@overload fun(left: Vector4, right: number): Vector4
---@overload fun(left: number, right: Vector4): Vector4
function Vector4.__mul(left, right) end

---@param left Vector4
---@param right Vector4
---@return Vector4
function Vector4.__sub(left, right) end

---@param value Vector4
---@return Vector4
function Vector4.__unm(value) end

---@return string
---@overload fun(self: Vector4, format: string): string
function Vector4:ToString() end

---@class VerticalLayoutGroup
---@field ChildAlignment TextAnchor
---@field ChildControlHeight boolean
---@field ChildControlWidth boolean
---@field ChildForceExpandHeight boolean
---@field ChildForceExpandWidth boolean
---@field Enabled boolean
---@field FlexibleHeight number
---@field FlexibleWidth number
---@field InstanceId integer
---@field IsActiveAndEnabled boolean
---@field IsDestroyed boolean
---@field LayoutPriority integer
---@field MinHeight number
---@field MinWidth number
---@field Name string
---@field Padding RectOffset
---@field PreferredHeight number
---@field PreferredWidth number
---@field RectTransform RectTransform
---@field RunningTaskCount integer
---@field SceneObject SceneObject
---@field Spacing number
---@field Transform Transform
VerticalLayoutGroup = {}

---@param obj EngineObject
---@param delaySeconds number?
function VerticalLayoutGroup.Destroy(obj, delaySeconds) end

---@param obj EngineObject
function VerticalLayoutGroup.DestroyImmediate(obj) end

---@param obj EngineObject
---@return boolean
function VerticalLayoutGroup.IsNullOrDestroyed(obj) end

function VerticalLayoutGroup:CalculateLayoutInputHorizontal() end

function VerticalLayoutGroup:CalculateLayoutInputVertical() end

---@param T table
function VerticalLayoutGroup:GetComponent(T) end

---@param T table
---@param includeInactive any
function VerticalLayoutGroup:GetComponentInChildren(T, includeInactive) end

---@param T table
function VerticalLayoutGroup:GetComponentInParent(T) end

---@param T table
function VerticalLayoutGroup:GetComponents(T) end

function VerticalLayoutGroup:OnRectDimensionsChanged() end

---@param method string
---@param argument any?
---@param requireReceiver boolean?
function VerticalLayoutGroup:SendMessage(method, argument, requireReceiver) end

function VerticalLayoutGroup:SetDirty() end

function VerticalLayoutGroup:SetLayoutHorizontal() end

function VerticalLayoutGroup:SetLayoutVertical() end

function VerticalLayoutGroup:StopAllTasks() end

---@return string
function VerticalLayoutGroup:ToString() end

---@enum VerticalWrapMode
VerticalWrapMode = {
  Truncate = 0,
  Overflow = 1,
}
