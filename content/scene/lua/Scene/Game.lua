-- Wake up the friends: five sleepy friends on a stage. A tap leans the friend towards you (a mesh sprite's skew
-- and perspective), says hello and sets it bouncing; every friend awake is a win. A mirror floor reflects them,
-- and a mask keeps the moon and the sun inside the window.
local Ui = require("Menu/Ui")
local Game = { friends = {}, awake = 0, done = false }

local COUNT = 5
local WELL_DONE = { en = "Everyone is awake!", zh = "大家都醒啦！" }
local SLEEPY = { en = "Tap to wake us up", zh = "点一点，叫醒我们" }
-- Where the moon drifts (window units, right to left, seconds a crossing), where the sun rises from and to, and
-- the mirror floor's top edge, just under the friends' feet.
local MOON_FROM, MOON_TO, MOON_SECONDS = 2.6, -2.6, 24
local SUN_FROM, SUN_TO = -2.2, 0.55
local FLOOR_Y = -2.25

local function addFriend(i, material)
  local obj = SceneObject.New("Friend" .. i)
  local sprite = obj:AddComponent(USprite)
  sprite.material = material
  sprite.sprite = Game.bundle:LoadAsset("friend" .. i, Sprite)
  sprite.sortingOrder = 5
  sprite.rotatePerspective = true
  sprite.perspectiveRange = 0.4
  sprite.color = Color.New(0.65, 0.65, 0.75, 1)   -- dim while asleep
  obj.Transform.Position = Vector3.New(-5.2 + (i - 1) * 2.6, -1.2, 0)
  obj.Transform.LocalScale = Vector3.New(1, 0.9, 1)
  obj:AddComponent(BoxCollider2D).Size = Vector2.New(1.8, 2.2)
  local animator = obj:AddComponent(Animator)
  animator:AddClip(Game.bundle:LoadAsset("sleep" .. i, AnimationClip))
  animator:AddClip(Game.bundle:LoadAsset("wake" .. i, AnimationClip))
  animator:Play("sleep" .. i)
  table.insert(Game.friends, { index = i, sprite = sprite, animator = animator, lean = 0, awake = false })
end

local function win()
  Game.done = true
  Game.ctx.Play(Game.clips.welldone)
  Game.label.Text = WELL_DONE[Game.ctx.language] or WELL_DONE.en
  Game.label.Transform.LocalScale = Vector3.New(0.1, 0.1, 1)
  TransformTweens.TweenScale(Game.label.Transform, 1, 0.6):SetEase(Ease.OutBack)
  Game.window.Color = Color.New(1, 1, 1, 1)
  TransformTweens.TweenLocalPosition(Game.sun.Transform, Vector3.New(0.9, SUN_TO, 0), 1.6):SetEase(Ease.OutCubic)
end

local function touch(friend)
  friend.lean = 1
  Game.ctx.Play(Game.clips["hello" .. friend.index])
  if friend.awake then return end
  friend.awake = true
  friend.sprite.color = Color.New(1, 1, 1, 1)
  friend.animator:CrossFade("wake" .. friend.index, 0.2)
  Game.awake = Game.awake + 1
  if Game.awake == COUNT then win() end
end

local function update()
  local dt = Time.Delta
  local moon = Game.moon.Transform.LocalPosition
  moon.X = moon.X - dt * (MOON_FROM - MOON_TO) / MOON_SECONDS
  if moon.X < MOON_TO then moon.X = MOON_FROM end
  Game.moon.Transform.LocalPosition = moon
  for _, f in ipairs(Game.friends) do
    if f.lean > 0 then
      f.lean = math.max(0, f.lean - dt * 1.5)
      -- A lean that eases back: skewed sideways and turned about y so the perspective shows.
      local k = math.sin(f.lean * math.pi)
      f.sprite.skewX = 0.35 * k
      f.sprite.Transform.LocalRotation = Quaternion.Euler(0, 35 * k, 0)
    end
  end
  local hit = Input.PointerDown and Game.ctx.ObjectUnderPointer()
  for _, f in ipairs(hit and Game.friends or {}) do
    if hit == f.sprite.SceneObject then touch(f) break end
  end
end

local function addLabel()
  local canvas = SceneObject.New("SceneCanvas")
  canvas:AddComponent(RectTransform)
  canvas:AddComponent(Canvas).SortingOrder = 20
  local rect = SceneObject.New("Title"):AddComponent(RectTransform)
  rect:SetParent(canvas.Transform, false)
  -- Between the window and the friends, 0 to 1.3 world units up whatever the screen's shape: the floor below
  -- shows their reflections.
  local height = 2 * Camera.Main.OrthographicSize
  rect.AnchorMin = Vector2.New(0.15, 0.5)
  rect.AnchorMax = Vector2.New(0.85, 0.5 + 1.3 / height)
  rect.SizeDelta = Vector2.New(0, 0)
  Game.label = rect.SceneObject:AddComponent(Label)
  Game.label.FontSize = 56
  Game.label.Alignment = TextAnchor.MiddleCenter
  Game.label.Color = Color.New(0.55, 0.25, 0.05, 1)
  Game.label.Text = SLEEPY[Game.ctx.language] or SLEEPY.en
end

-- A night sky in a window frame. The moon drifts across it and, when everyone is awake, the sun comes up from
-- behind the sill: both are drawn through a material that a sprite mask clips to the window's panes, so neither
-- shows on the wall around the frame.
local function addWindow(bundle)
  local window = SceneObject.New("Window")
  window.Transform.Position = Vector3.New(0, 3, 0)
  local function part(name, picture, order, material)
    local r = SceneObject.New(name):AddComponent(SpriteRenderer)
    r.Transform:SetParent(window.Transform, false)
    r.Sprite = bundle:LoadAsset(picture, Sprite)
    r.SortingOrder = order
    if material then r.SharedMaterial = material end
    return r
  end
  local sky = part("NightSky", "night", 1)
  sky.Color = Color.New(0.35, 0.35, 0.6, 1)
  Game.window = sky
  local masked = bundle:LoadAsset("masked", Material)
  Game.moon = part("Moon", "moon", 2, masked)
  Game.moon.Transform.LocalPosition = Vector3.New(MOON_FROM, 0.55, 0)
  Game.sun = part("Sun", "sun", 2, masked)
  Game.sun.Transform.LocalPosition = Vector3.New(0.9, SUN_FROM, 0)
  Game.sun.Transform.LocalScale = Vector3.New(0.8, 0.8, 1)
  part("Frame", "frame", 3)
  -- The panes: the sky picture's 4 x 2.6 units around the window's centre.
  local mask = window:AddComponent(SpriteMask)
  mask.maskSize = Rect.New(-2, -1.3, 4, 2.6)
  mask.maskMaterials = { masked }
  mask.maskType = SpriteMask.MaskType.MaskedCanRotate
  Game.mask = mask
  Game.masked = masked
end

-- A shiny floor under the friends: a mirror whose plane runs along its top edge (the friends' feet), reflecting
-- what the game's camera sees above it. It lies on layer 4, which reflections leave out.
local function addMirrorFloor(bundle)
  local obj = SceneObject.New("MirrorFloor")
  obj.Layer = 4
  obj.Transform.Position = Vector3.New(0, FLOOR_Y, 0)
  local surface = obj:AddComponent(USprite)
  surface.material = bundle:LoadAsset("mirror", Material)
  surface.sprite = bundle:LoadAsset("floor", Sprite)
  surface.pivot = Vector2.New(0.5, 1)
  surface.rotatePerspective = false
  surface.sortingOrder = 3
  local mirror = obj:AddComponent(MirrorReflection)
  mirror.copyCamera = Camera.Main
  mirror.m_TextureSize = 1024
  Game.floor = surface
  Game.mirror = mirror
end

function Game.Start(ctx)
  Game.ctx = ctx
  SceneGame = Game
  ctx.LoadBundle(function(bundle)
    Game.bundle = bundle
    local stage = SceneObject.New("Stage"):AddComponent(SpriteRenderer)
    stage.Sprite = bundle:LoadAsset("stage", Sprite)
    stage.Transform.LocalScale = Vector3.New(1.39, 1.39, 1)
    -- Below the floor the camera's own light colour shows, not the grass.
    Ui.ExtendToView(stage, { top = true, left = true, right = true })
    addWindow(bundle)
    addMirrorFloor(bundle)
    -- One material for all friends: each brings its own picture.
    local material = bundle:LoadAsset("friend", Material)
    for i = 1, COUNT do addFriend(i, material) end
    Game.clips = { welldone = bundle:LoadAsset("welldone", AudioClip) }
    for i = 1, COUNT do Game.clips["hello" .. i] = bundle:LoadAsset("hello" .. i, AudioClip) end
    addLabel()
    ctx.OnUpdate(update)
  end)
end

return Game
