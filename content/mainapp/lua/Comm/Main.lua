-- The start of the Lua logic. Until the games arrive it shows a small screen saying the shell is ready, with a
-- button that goes back to the menu through the loading page (which closes this runtime and starts it again).

local ReadyScreen = {}

local function element(name, parent, anchorMin, anchorMax, position, size)
  local go = SceneObject.New(name)
  local rect = go:AddComponent(RectTransform)
  if parent then rect:SetParent(parent, false) end
  rect.AnchorMin = anchorMin
  rect.AnchorMax = anchorMax
  rect.AnchoredPosition = position
  rect.SizeDelta = size
  return go, rect
end

local function label(parent, name, text, size, position, colour)
  local go = element(name, parent, { X = 0.5, Y = 0.5 }, { X = 0.5, Y = 0.5 }, position, { X = 1000, Y = size * 1.6 })
  local l = go:AddComponent(Label)
  l.Text = text
  l.FontSize = size
  l.Alignment = TextAnchor.MiddleCenter
  l.Color = colour
  l.RaycastTarget = false
  return l
end

function ReadyScreen.Show()
  local root, rect = element("[ReadyScreen]", nil, { X = 0, Y = 0 }, { X = 1, Y = 1 }, { X = 0, Y = 0 }, { X = 0, Y = 0 })
  local canvas = root:AddComponent(Canvas)
  canvas.SortingOrder = 10
  local scaler = root:AddComponent(CanvasScaler)
  scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize
  scaler.ReferenceResolution = { X = 1280, Y = 720 }
  scaler.MatchWidthOrHeight = 0.5
  root:AddComponent(GraphicRaycaster)

  local back = element("Background", rect.Transform, { X = 0, Y = 0 }, { X = 1, Y = 1 }, { X = 0, Y = 0 }, { X = 0, Y = 0 })
  back:AddComponent(Image).Color = Color.New(0.99, 0.96, 0.88, 1)

  local ink = Color.New(0.35, 0.25, 0.45, 1)
  label(rect.Transform, "Title", "The shell is ready", 54, { X = 0, Y = 120 }, ink)
  label(rect.Transform, "TitleCn", "外壳已准备就绪", 40, { X = 0, Y = 50 }, ink)
  label(rect.Transform, "Note", "The games arrive with their own content; this is the main app's Lua start.", 24, { X = 0, Y = -10 }, Color.New(0.45, 0.4, 0.5, 1))

  local buttonGo, buttonRect = element("BackToMenu", rect.Transform, { X = 0.5, Y = 0.5 }, { X = 0.5, Y = 0.5 }, { X = 0, Y = -120 }, { X = 320, Y = 96 })
  local image = buttonGo:AddComponent(Image)
  local bundle = ContentLibrary.Current:FindBundle("mainapp/mainapp_comm.unity3d")
  local sprite = bundle and bundle:LoadAsset("button", Sprite)
  if sprite then image.Sprite = sprite else image.Color = Color.New(0.25, 0.55, 1, 1) end
  local button = buttonGo:AddComponent(Button)
  local caption = label(buttonRect.Transform, "Caption", "back to menu", 30, { X = 0, Y = 4 }, Color.White)
  caption.Transform.SizeDelta = { X = 320, Y = 60 }
  button.OnClick:AddListener(function()
    Log.Message("Main.lua: back to menu")
    Scenes:LoadScene("Loading")
  end)

  -- The maker's other apps, in the corner: the native side supplies the pictures.
  local more = MoreGameButton.ShowMoreGameBtn()
  if more then
    more.Transform:SetParent(rect.Transform, false)
    more.Transform.AnchoredPosition = { X = -24, Y = -24 }
  end
end

function Main()
  Log.Message("Main.lua: Main")
  -- A start through the loading page owns its canvas, which has done its job once this runs.
  local loading = SceneObject.Find("[MainAppLoading]")
  if loading then SceneObject.Destroy(loading) end
  ReadyScreen.Show()
end

function OnLevelWasLoaded(sceneName)
  Log.Message("Main.lua: scene " .. tostring(sceneName))
end
