-- The menu: pages of game tiles, each showing whether its game is here, on its way (with progress) or still to
-- get; a tap gets or updates the game and then enters it. Music, a settings corner (sound, language) kept in
-- the key-value store, and the way back: every game returns through the loading page, which starts Lua again.
local Ui = require("Menu/Ui")
local Settings = require("Menu/Settings")
local Texts = require("Menu/Texts")

local Menu = {}
local BUNDLE = "mainapp/mainapp_menu.unity3d"
local PER_PAGE = 2
-- Two tiles stacked at 1.4 times their size need this much canvas height, with the title above and the dots below;
-- a screen less tall keeps them side by side.
local STACK_HEIGHT = 1530
-- The games, in the order of their tiles; each is a package with lua/<Folder>/Game.lua.
Menu.games = {
  { name = "dragshapes", folder = "Dragshapes", colour = Color.New(0.45, 0.75, 0.99, 1) },
  { name = "balloons", folder = "Balloons", colour = Color.New(1, 0.55, 0.55, 1) },
  { name = "xylophone", folder = "Xylophone", colour = Color.New(0.6, 0.45, 0.98, 1) },
  { name = "colouring", folder = "Colouring", colour = Color.New(1, 0.8, 0.35, 1) },
  { name = "scene", folder = "Scene", colour = Color.New(1, 0.8, 0.45, 1) },
  { name = "cake", folder = "Cake", colour = Color.New(1, 0.75, 0.85, 1) },
  { name = "toy", folder = "Toy", colour = Color.New(0.55, 0.8, 1, 1) },
}
Menu.page = 0
Menu.state = {}   -- game name -> "installed", "missing", "downloading", "updating", "failed"

local function text() return Texts[Settings.Language()] or Texts.en end

local function updater() return AppUpdateAndDownloader.Instance end

function Menu.Play(clipName)
  if Settings.SoundOn() and Menu.bundle then
    local clip = Menu.bundle:LoadAsset(clipName, AudioClip)
    if clip then AudioManager.Instance:PlaySoundEffect(clip) end
  end
end

-- ---- tiles ----

local function refreshTile(game)
  local tile = game.tile
  if not tile then return end
  local state = Menu.state[game.name]
  local t = text()
  tile.title.Text = t.games[game.name]
  tile.bar.SceneObject:SetActive(state == "downloading")
  tile.badge.Sprite = Menu.bundle:LoadAsset(state == "installed" and "badge_play" or "badge_download", Sprite)
  tile.badge.SceneObject:SetActive(state == "installed" or state == "missing" or state == "failed")
  if state == "downloading" then
    local progress = game.progress or 0
    tile.status.Text = string.format(t.downloading, math.floor(progress * 100 + 0.5))
    tile.fill.AnchorMax = Vector2.New(math.max(0.04, progress), 1)
  elseif state == "updating" then tile.status.Text = t.updating
  elseif state == "failed" then tile.status.Text = t.failed
  elseif state == "installed" then tile.status.Text = t.play
  else tile.status.Text = t.download end
end

local function refreshAll()
  for _, game in ipairs(Menu.games) do refreshTile(game) end
  if Menu.titleLabel then Menu.titleLabel.Text = text().title end
end

-- One operation of the updater at a time: it cancels whatever ran before.
local function busy()
  for _, state in pairs(Menu.state) do if state == "downloading" or state == "updating" then return true end end
  return false
end

local function listen(game, onDone, onFail)
  local u = updater()
  u.OnProgress = function(p) game.progress = p refreshTile(game) end
  u.OnComplete = function() onDone() end
  u.OnNoUpdate = function() onDone() end
  u.OnFail = function() onFail() end
end

function Menu.Tap(game)
  if busy() then return end
  Menu.Play("tap")
  local state = Menu.state[game.name]
  if state == "installed" then
    -- An update of what is installed, then in; without a connection the installed game is good enough.
    Menu.state[game.name] = "updating"
    listen(game, function() Menu.Enter(game) end, function() Menu.Enter(game) end)
    refreshTile(game)
    updater():UpdateGame(game.name, -1)
  else
    Menu.state[game.name] = "downloading"
    game.progress = 0
    listen(game, function()
      Menu.state[game.name] = "installed"
      refreshTile(game)
      Menu.Play("ready")
      Menu.Enter(game)
    end, function()
      Menu.state[game.name] = "failed"
      refreshTile(game)
    end)
    refreshTile(game)
    updater():DownloadSonApp(game.name, 0)
  end
end

-- Where a tile of a page goes on a canvas of the given size (layout units): side by side, or on a tall screen above
-- each other and larger, for a finger on a phone. The centre and the scale.
function Menu.TilePlace(slot, canvasHeight)
  if canvasHeight >= STACK_HEIGHT then return 0, ((PER_PAGE - 1) / 2 - slot) * 640, 1.4 end
  return (slot - (PER_PAGE - 1) / 2) * 520, -10, 1
end

local function buildTile(game, pages, index)
  local page = pages[math.floor((index - 1) / PER_PAGE) + 1]
  local slot = (index - 1) % PER_PAGE
  local _, canvasHeight = Ui.CanvasSize()
  local x, y, scale = Menu.TilePlace(slot, canvasHeight)
  local rect = Ui.Button("Tile_" .. game.name, page.Transform, 0.5, 0.5, x, y, 460, 420,
    Menu.bundle:LoadAsset("tile", Sprite), nil, nil, nil, function() Menu.Tap(game) end)
  rect.LocalScale = Vector3.New(scale, scale, 1)
  local band = Ui.Rect("Band", rect.Transform, 0.5, 1, 0, -140, 420, 240)
  Ui.Image(band, nil, game.colour)
  local icon = Ui.Rect("Icon", rect.Transform, 0.5, 1, 0, -140, 300, 240)
  Ui.Image(icon, Menu.bundle:LoadAsset("icon_" .. game.name, Sprite))
  local title = Ui.Label(Ui.Rect("Title", rect.Transform, 0.5, 0, 0, 120, 440, 60), "", 40)
  local status = Ui.Label(Ui.Rect("Status", rect.Transform, 0.5, 0, 0, 60, 440, 40), "", 26, Color.New(0.45, 0.4, 0.55, 1))
  local badgeRect = Ui.Rect("Badge", rect.Transform, 1, 1, -40, -40, 96, 96)
  local badge = Ui.Image(badgeRect, nil)
  local bar = Ui.Rect("Progress", rect.Transform, 0.5, 0, 0, 28, 360, 18)
  Ui.Image(bar, Menu.bundle:LoadAsset("bar", Sprite), Color.New(0.9, 0.9, 0.95, 1))
  local fill = Ui.Fill("Fill", bar.Transform)
  Ui.Image(fill, Menu.bundle:LoadAsset("bar", Sprite), Color.New(0.25, 0.75, 0.35, 1))
  game.tile = { rect = rect, title = title, status = status, badge = badge, bar = bar, fill = fill }
end

-- ---- pages ----

local function pageCount() return math.ceil(#Menu.games / PER_PAGE) end

local function refreshArrows()
  Menu.left.SceneObject:SetActive(Menu.view:HasPrevPage())
  Menu.right.SceneObject:SetActive(Menu.view:HasNextPage())
end

-- The pages sit side by side in a paged view: a finger swipes them (also when it starts on a tile, which is then
-- not tapped), the arrows and the dots under them turn them too.
local function buildPages(root)
  local viewRect = Ui.Fill("PageView", root.Transform)
  -- See-through, but it takes the drags that start between the tiles.
  Ui.Image(viewRect, nil, Color.New(1, 1, 1, 0)).RaycastTarget = true
  -- A page is as wide as the screen, so a wide phone shows no edge of the next one.
  local pageWidth = Ui.CanvasSize()
  local content = Ui.Rect("Pages", viewRect.Transform, 0.5, 0.5, 0, 0, pageWidth, 720)
  local pages = {}
  for p = 1, pageCount() do
    pages[p] = Ui.Rect("Page" .. p, content.Transform, 0, 0.5, (p - 1) * pageWidth, 0, pageWidth, 720)
  end
  for i, game in ipairs(Menu.games) do
    local installed = updater():IsAppIsInstalled(game.name)
    Menu.state[game.name] = installed and "installed" or "missing"
    buildTile(game, pages, i)
  end
  local view = viewRect.SceneObject:AddComponent(PageViewEx)
  view.Horizontal = true
  view.Vertical = false
  view.MovementType = ScrollMovementType.Unrestricted
  -- Set up once here: a rebuild of the layout (a resized window) keeps the page shown.
  view.autoInit = false
  view.Content = content
  -- Above the strip a banner advert takes at the bottom of the screen.
  local dots = Ui.Rect("Dots", root.Transform, 0.5, 0, 0, 90, 400, 30)
  local indicator = dots.SceneObject:AddComponent(PageIndicator)
  indicator.dotSprite = Menu.bundle:LoadAsset("dot", Sprite)
  indicator.dotSize = Vector2.New(26, 26)
  indicator.spacing = 44
  indicator.dotColor = Color.New(1, 1, 1, 0.8)
  indicator.currentColor = Color.New(1, 0.6, 0.2, 1)
  view.pageIndicator = indicator
  view.onPageChange:AddListener(function()
    Menu.page = view.currentPage
    if Menu.left then refreshArrows() end
  end)
  Menu.view, Menu.indicator = view, indicator
  -- Back from a game, the page it was on.
  view:Init(Menu.KeptPage())
end

-- ---- settings corner ----

local function buildSettings(root)
  local round = Menu.bundle:LoadAsset("button_round", Sprite)
  local gear = Ui.Button("Settings", root, 0, 1, 70, -70, 100, 100, round, nil, nil, nil, function()
    Menu.Play("tap")
    Menu.settings.SceneObject:SetActive(not Menu.settings.SceneObject.ActiveSelf)
  end)
  Ui.Image(Ui.Rect("Gear", gear.Transform, 0.5, 0.5, 0, 4, 64, 64), Menu.bundle:LoadAsset("gear", Sprite))

  local panel = Ui.Rect("SettingsPanel", root, 0, 1, 300, -250, 460, 240)
  Ui.Image(panel, Menu.bundle:LoadAsset("panel", Sprite), Color.New(1, 1, 1, 1)).RaycastTarget = true
  local violet = Color.New(0.44, 0.28, 0.91, 1)
  local soundLabel = Ui.Label(Ui.Rect("SoundLabel", panel.Transform, 0, 1, 120, -60, 200, 50), "", 32)
  local _, _, soundValue = Ui.Button("Sound", panel.Transform, 1, 1, -110, -60, 160, 70, nil, violet, "", 30, function()
    Settings.SetSoundOn(not Settings.SoundOn())
    Menu.Play("tap")
    Menu.RefreshSettings()
  end)
  local languageLabel = Ui.Label(Ui.Rect("LanguageLabel", panel.Transform, 0, 1, 120, -160, 200, 50), "", 32)
  local _, _, languageValue = Ui.Button("Language", panel.Transform, 1, 1, -110, -160, 160, 70, nil, violet, "", 30, function()
    Settings.SetLanguage(Settings.Language() == "en" and "zh" or "en")
    Menu.Play("tap")
    Menu.RefreshSettings()
  end)
  Menu.settings = panel
  Menu.settingsLabels = { sound = soundLabel, soundValue = soundValue, language = languageLabel, languageValue = languageValue }
  panel.SceneObject:SetActive(false)
end

function Menu.RefreshSettings()
  local t, l = text(), Menu.settingsLabels
  l.sound.Text = t.sound
  l.soundValue.Text = Settings.SoundOn() and t.on or t.off
  l.language.Text = t.language
  l.languageValue.Text = Settings.Language() == "zh" and "中文" or "English"
  if Menu.bgm then Menu.bgm.Volume = Settings.SoundOn() and 1 or 0 end
  refreshAll()
end

-- ---- the menu itself ----

function Menu.Build(bundle)
  Menu.bundle = bundle
  Settings.ApplySound()
  local root = Ui.Canvas("[Menu]", 10)
  Menu.root = root
  Ui.Cover("Background", root.Transform, bundle:LoadAsset("background", Sprite))
  Menu.titleLabel = Ui.Label(Ui.Rect("Title", root.Transform, 0.5, 1, 0, -70, 900, 90), "", 64, Color.New(0.44, 0.28, 0.91, 1))

  buildPages(root)
  local arrow = bundle:LoadAsset("arrow", Sprite)
  local round = bundle:LoadAsset("button_round", Sprite)
  Menu.left = Ui.Button("PageLeft", root.Transform, 0, 0.5, 70, -10, 100, 100, round, nil, nil, nil, function() Menu.Play("tap") Menu.view:PrevPage() end)
  local leftArrow = Ui.Rect("Arrow", Menu.left.Transform, 0.5, 0.5, -4, 4, 56, 56)
  Ui.Image(leftArrow, arrow)
  leftArrow.LocalScale = Vector3.New(-1, 1, 1)
  Menu.right = Ui.Button("PageRight", root.Transform, 1, 0.5, -70, -10, 100, 100, round, nil, nil, nil, function() Menu.Play("tap") Menu.view:NextPage() end)
  Ui.Image(Ui.Rect("Arrow", Menu.right.Transform, 0.5, 0.5, 4, 4, 56, 56), arrow)
  refreshArrows()

  buildSettings(root.Transform)
  local more = MoreGameButton.ShowMoreGameBtn()
  if more then
    more.Transform:SetParent(root.Transform, false)
    more.Transform.AnchoredPosition = Vector2.New(-24, -24)
  end
  Menu.RefreshSettings()

  local music = bundle:LoadAsset("menu_music", AudioClip)
  if music then
    AudioManager.Instance:PlayBgMusic(music, true)
    Menu.bgm = AudioManager.Instance.BgmAudioSource
  end
  Menu.RefreshSettings()
  Menu.ShowOops()
end

-- ---- games ----

-- A game that failed leaves a note here; the menu that starts next says so kindly. The page the last game was
-- started from is kept here too.
local NOTE_TABLE = "menu"

local function menuStore()
  local db = SQLite.Instance
  if not db.IsOpen then db:Open() end
  db:CreateTable(NOTE_TABLE)
  return db
end

function Menu.KeptPage()
  local page = tonumber(menuStore():GetValue(NOTE_TABLE, "page", 0)) or 0
  return math.max(0, math.min(pageCount() - 1, math.floor(page)))
end

function Menu.ShowOops()
  local db = menuStore()
  if not db:GetValue(NOTE_TABLE, "oops", false) then return end
  db:SetValue(NOTE_TABLE, "oops", false)
  local note = Ui.Rect("Oops", Menu.root.Transform, 0.5, 0, 0, 110, 900, 90)
  Ui.Image(note, Menu.bundle:LoadAsset("panel", Sprite), Color.New(1, 0.95, 0.75, 1))
  Ui.Label(Ui.Fill("Text", note.Transform), text().oops, 30, Color.New(0.55, 0.3, 0.1, 1))
  Menu.oops = note
  TransformTweens.TweenScale(note, 1.05, 0.3):SetLoops(4, LoopType.Yoyo)
  Tweens.To(note, function() return 0 end, function() end, 1, 5):SetOnComplete(function() note.SceneObject:SetActive(false) end)
end

-- Back to the menu through the loading page: it closes this runtime, unloads the game and starts Lua again.
function Menu.Back()
  Log.Message("Menu: back to the menu")
  Scenes:LoadScene("Loading")
end

function Menu.GameFailed(game, err)
  Log.Error("Menu: the game " .. tostring(game and game.name) .. " failed: " .. tostring(err))
  menuStore():SetValue(NOTE_TABLE, "oops", true)
  Menu.Back()
end

-- What a game gets: its language and bundle, sounds that follow the settings, guarded callbacks, the way back.
local function contextFor(game)
  local ctx = { name = game.name, language = Settings.Language() }
  ctx.bundleUrl = game.name .. "/" .. game.name .. "_game.unity3d"
  function ctx.Guard(fn)
    return function(...)
      local ok, err = xpcall(fn, debug.traceback, ...)
      if not ok then Menu.GameFailed(game, err) end
      return err
    end
  end
  function ctx.OnUpdate(fn) UpdateBeat:Add(ctx.Guard(fn)) end
  -- The pointer in world units (x, y), and the scene object whose 2D collider is under it, or nil.
  function ctx.PointerInWorld()
    local p = Camera.Main:ScreenToWorldPoint(Vector3.New(Input.PointerPosition, 10))
    return p.X, p.Y
  end
  function ctx.ObjectUnderPointer()
    local hit = Physics2D.Current:OverlapPoint(Vector2.New(ctx.PointerInWorld()))
    return hit and hit.SceneObject
  end
  function ctx.Play(clip) if clip and Settings.SoundOn() then AudioManager.Instance:PlaySoundEffect(clip) end end
  function ctx.Back() Menu.Back() end
  -- The key-value store, open, with the game's table made.
  function ctx.Store(tableName)
    local db = SQLite.Instance
    if not db.IsOpen then db:Open() end
    db:CreateTable(tableName)
    return db
  end
  function ctx.LoadBundle(onLoaded)
    AssetBundleManager.Instance:LoadAsset(ctx.bundleUrl, ctx.Guard(onLoaded), ctx.Guard(function()
      error("the bundle " .. ctx.bundleUrl .. " did not load")
    end))
  end
  return ctx
end

function Menu.Enter(game)
  Log.Message("Menu: entering " .. game.name)
  Menu.current = game
  menuStore():SetValue(NOTE_TABLE, "page", Menu.page)
  AudioManager.Instance:StopBgMusic()
  if Menu.root then SceneObject.Destroy(Menu.root.SceneObject) Menu.root = nil end
  for _, g in ipairs(Menu.games) do g.tile = nil end
  -- On the first visit the launch page and its bar are still there under the menu; the games draw in the world,
  -- below their canvases.
  for _, name in ipairs({ "LaunchCanvas", "LoadingBar" }) do
    local page = SceneObject.Find(name)
    if page then page:SetActive(false) end
  end
  local ctx = contextFor(game)
  -- Every game has the round home button in its corner.
  local overlay = Ui.Canvas("[GameCorner]", 50)
  Ui.Button("Home", overlay.Transform, 0, 1, 70, -70, 100, 100, Menu.bundle:LoadAsset("button_round", Sprite), nil, nil, nil, function()
    Menu.Play("tap")
    Menu.Back()
  end)
  Ui.Image(Ui.Rect("HomeIcon", SceneObject.Find("Home").Transform, 0.5, 0.5, 0, 4, 60, 60), Menu.bundle:LoadAsset("home", Sprite))
  ctx.Guard(function()
    local Game = require(game.folder .. "/Game")
    Menu.game = Game
    Game.Start(ctx)
  end)()
end

function Menu.Show()
  AssetBundleManager.Instance:LoadAsset(BUNDLE, Menu.Build, function() Log.Error("Menu: the bundle " .. BUNDLE .. " did not load") end)
end

return Menu
