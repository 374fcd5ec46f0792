-- Wake up the friends: five sleepy friends on a stage. A tap leans the friend towards you (a mesh sprite's skew
-- and perspective), says hello and sets it bouncing; every friend awake is a win.
local Game = { friends = {}, awake = 0, done = false }

local COUNT = 5
local WELL_DONE = { en = "Everyone is awake!", zh = "大家都醒啦！" }
local SLEEPY = { en = "Tap to wake us up", zh = "点一点，叫醒我们" }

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
  rect.AnchorMin = Vector2.New(0.15, 0.05)
  rect.AnchorMax = Vector2.New(0.85, 0.2)
  rect.SizeDelta = Vector2.New(0, 0)
  Game.label = rect.SceneObject:AddComponent(Label)
  Game.label.FontSize = 56
  Game.label.Alignment = TextAnchor.MiddleCenter
  Game.label.Color = Color.New(0.55, 0.25, 0.05, 1)
  Game.label.Text = SLEEPY[Game.ctx.language] or SLEEPY.en
end

function Game.Start(ctx)
  Game.ctx = ctx
  SceneGame = Game
  ctx.LoadBundle(function(bundle)
    Game.bundle = bundle
    local stage = SceneObject.New("Stage"):AddComponent(SpriteRenderer)
    stage.Sprite = bundle:LoadAsset("stage", Sprite)
    stage.Transform.LocalScale = Vector3.New(1.39, 1.39, 1)
    -- A night sky in a window frame; it turns to day when everyone is awake.
    local window = SceneObject.New("Window")
    window.Transform.Position = Vector3.New(0, 3, 0)
    local sky = SceneObject.New("NightSky"):AddComponent(SpriteRenderer)
    sky.Transform:SetParent(window.Transform, false)
    sky.Sprite = bundle:LoadAsset("night", Sprite)
    sky.Color = Color.New(0.35, 0.35, 0.6, 1)
    sky.SortingOrder = 1
    Game.window = sky
    local frame = SceneObject.New("Frame"):AddComponent(SpriteRenderer)
    frame.Transform:SetParent(window.Transform, false)
    frame.Sprite = bundle:LoadAsset("frame", Sprite)
    frame.SortingOrder = 2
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
