-- Three shapes to drag onto their outlines: a sound on each tap, a jingle and a "Well done!" when all are home.
-- Run it with `./run --lua-dev content/examples/drag`.

DragGame = { shapes = {}, homeCount = 0, done = false }

local BUNDLE = "mainapp/drag.unity3d"
local SNAP_DISTANCE = 1.2
-- shape, where it starts, where its outline is (world units; the camera shows 10 units from bottom to top)
local LAYOUT = {
  { name = "circle", from = { -5.5, 2.8 }, home = { 4.5, -2.6 } },
  { name = "square", from = { -5.5, -0.2 }, home = { 4.5, 2.6 } },
  { name = "star", from = { -5.5, -3.2 }, home = { 1.5, 0 } },
}

-- Vector fields are read here only, so the rest of the script works on plain numbers.
local function xy(v) return v.X, v.Y end

local function pointerInWorld()
  local world = Camera.Main:ScreenToWorldPoint(Vector3.New(Input.PointerPosition, 10))
  return xy(world)
end

local function sprite(bundle, name, x, y, order)
  local renderer = SceneObject.New(name):AddComponent(SpriteRenderer)
  renderer.Sprite = bundle:LoadAsset(name, Sprite)
  renderer.SortingOrder = order
  renderer.Transform.Position = Vector3.New(x, y, 0)
  return renderer
end

local function play(clip)
  if clip then AudioSource.PlayClipAtPoint(clip, Vector3.New(0, 0, -10), 1) end
end

local function showWellDone()
  local root = SceneObject.New("Canvas")
  root:AddComponent(RectTransform)
  root:AddComponent(Canvas).SortingOrder = 5
  local go = SceneObject.New("WellDone")
  local rect = go:AddComponent(RectTransform)
  rect:SetParent(root.Transform, false)
  -- Where the shapes started, which is empty now.
  rect.AnchorMin = Vector2.New(0, 0.3)
  rect.AnchorMax = Vector2.New(0.5, 0.7)
  rect.SizeDelta = Vector2.New(0, 0)
  local label = go:AddComponent(Label)
  label.FontSize = 80
  label.Alignment = TextAnchor.MiddleCenter
  label.Color = Color.New(0.9, 0.35, 0.1, 1)
  label.Text = "Well done!\n真棒！"
  rect.LocalScale = Vector3.New(0.1, 0.1, 1)
  TransformTweens.TweenScale(rect, 1, 0.6):SetEase(Ease.OutBack)
  DragGame.label = label
end

local function goHome(shape)
  shape.home = true
  shape.renderer.SortingOrder = 2
  TransformTweens.TweenPosition(shape.renderer.Transform, Vector3.New(shape.homeX, shape.homeY, 0), 0.2):SetEase(Ease.OutBack)
  play(DragGame.clips.home)
  DragGame.homeCount = DragGame.homeCount + 1
  if DragGame.homeCount == #DragGame.shapes then
    DragGame.done = true
    play(DragGame.clips.welldone)
    showWellDone()
  end
end

local function goBack(shape)
  shape.renderer.SortingOrder = 3
  TransformTweens.TweenPosition(shape.renderer.Transform, Vector3.New(shape.fromX, shape.fromY, 0), 0.35):SetEase(Ease.OutBack)
end

-- One shape follows the pointer from press to release; it stays where it is dropped only on its own outline.
local function update()
  local held = DragGame.held
  if Input.PointerDown and not held then
    local x, y = pointerInWorld()
    local hit = Physics2D.Current:OverlapPoint(Vector2.New(x, y))
    for _, shape in ipairs(DragGame.shapes) do
      if hit and not shape.home and hit.SceneObject == shape.renderer.SceneObject then
        local px, py = xy(shape.renderer.Transform.Position)
        DragGame.held = { shape = shape, dx = px - x, dy = py - y }
        shape.renderer.SortingOrder = 10
        Tweens.Kill(shape.renderer.Transform)
        play(DragGame.clips.pop)
      end
    end
  elseif held and Input.PointerHeld then
    local x, y = pointerInWorld()
    held.shape.renderer.Transform.Position = Vector3.New(x + held.dx, y + held.dy, 0)
  elseif held then
    DragGame.held = nil
    local shape = held.shape
    local px, py = xy(shape.renderer.Transform.Position)
    if math.sqrt((px - shape.homeX) ^ 2 + (py - shape.homeY) ^ 2) <= SNAP_DISTANCE then goHome(shape) else goBack(shape) end
  end
end

function Main()
  -- Camera.Main is the camera whose object is tagged "MainCamera".
  local cameraObject = SceneObject.New("Camera")
  cameraObject.Tag = "MainCamera"
  local camera = cameraObject:AddComponent(Camera)
  camera.Orthographic = true
  camera.OrthographicSize = 5
  camera.ClearFlags = CameraClearFlags.SolidColor
  camera.BackgroundColor = Color.New(0.91, 0.96, 1, 1)
  camera.Transform.Position = Vector3.New(0, 0, -10)

  AssetBundleManager.Instance:LoadAsset(BUNDLE, function(bundle)
    local back = sprite(bundle, "background", 0, 0, 0)
    back.Transform.LocalScale = Vector3.New(1.4, 1.4, 1)
    DragGame.clips = {
      pop = bundle:LoadAsset("pop", AudioClip),
      home = bundle:LoadAsset("home", AudioClip),
      welldone = bundle:LoadAsset("welldone", AudioClip),
    }
    for _, place in ipairs(LAYOUT) do
      sprite(bundle, place.name .. "_home", place.home[1], place.home[2], 1)
      local renderer = sprite(bundle, place.name, place.from[1], place.from[2], 3)
      renderer.SceneObject:AddComponent(CircleCollider2D).Radius = 0.9
      table.insert(DragGame.shapes, {
        name = place.name, renderer = renderer, home = false,
        fromX = place.from[1], fromY = place.from[2], homeX = place.home[1], homeY = place.home[2],
      })
    end
    UpdateBeat:Add(update)
  end, function() Log.Warning("Main.lua: the bundle " .. BUNDLE .. " did not load") end)
end
