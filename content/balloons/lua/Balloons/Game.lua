-- Pop the balloons: balloons float up from the grass; a tap pops one. Ten popped is a win, then more come.
local Ui = require("Menu/Ui")
local Game = { balloons = {}, popped = 0, done = false, launched = 0 }

local COLOURS = require("Balloons/Colours")
local GOAL = 10
local WELL_DONE = { en = "Well done!", zh = "真棒！" }

local function xy(v) return v.X, v.Y end

local function launch()
  Game.launched = Game.launched + 1
  local n = Game.launched
  local colour = COLOURS[(n - 1) % #COLOURS + 1]
  local renderer = SceneObject.New("Balloon" .. n):AddComponent(SpriteRenderer)
  renderer.Sprite = Game.bundle:LoadAsset("balloon_" .. colour, Sprite)
  renderer.SortingOrder = 2
  -- Spread along the bottom in a fixed order that looks random.
  local x = ((n * 37) % 13) - 6
  -- From just under the screen's bottom edge, however tall the screen is.
  renderer.Transform.Position = Vector3.New(x, -Game.edge, 0)
  local collider = renderer.SceneObject:AddComponent(CircleCollider2D)
  collider.Radius = 0.7
  collider.Offset = Vector2.New(0, 0.4)
  table.insert(Game.balloons, { renderer = renderer, speed = 1.2 + (n % 4) * 0.25, x = x, sway = n })
end

local function pop(balloon)
  balloon.popped = true
  Game.ctx.Play(Game.clips.pop)
  local t = balloon.renderer.Transform
  TransformTweens.TweenScale(t, 1.6, 0.12):SetOnComplete(function() SceneObject.Destroy(t.SceneObject) end)
  Game.popped = Game.popped + 1
  if Game.popped == GOAL then
    Game.done = true
    Game.ctx.Play(Game.clips.welldone)
    Game.label.Text = WELL_DONE[Game.ctx.language] or WELL_DONE.en
    Game.label.Transform.LocalScale = Vector3.New(0.1, 0.1, 1)
    TransformTweens.TweenScale(Game.label.Transform, 1, 0.6):SetEase(Ease.OutBack)
  elseif not Game.done then
    Game.label.Text = tostring(Game.popped) .. " / " .. GOAL
  end
end

local function update()
  local dt = Time.Delta
  Game.untilNext = (Game.untilNext or 0) - dt
  local afloat = 0
  for _, b in ipairs(Game.balloons) do if not b.popped and not b.gone then afloat = afloat + 1 end end
  if Game.untilNext <= 0 and afloat < 5 then
    launch()
    Game.untilNext = 0.9
  end
  for _, b in ipairs(Game.balloons) do
    if not b.popped and not b.gone then
      local x, y = xy(b.renderer.Transform.Position)
      y = y + b.speed * dt
      b.sway = b.sway + dt
      b.renderer.Transform.Position = Vector3.New(b.x + math.sin(b.sway * 1.5) * 0.3, y, 0)
      if y > Game.edge then b.gone = true SceneObject.Destroy(b.renderer.SceneObject) end
    end
  end
  local hit = Input.PointerDown and Game.ctx.ObjectUnderPointer()
  for _, b in ipairs(hit and Game.balloons or {}) do
    if not b.popped and not b.gone and hit == b.renderer.SceneObject then pop(b) break end
  end
end

function Game.Start(ctx)
  Game.ctx = ctx
  BalloonsGame = Game
  ctx.LoadBundle(function(bundle)
    Game.bundle = bundle
    Game.edge = Camera.Main.OrthographicSize + 1.5
    local sky = SceneObject.New("Sky"):AddComponent(SpriteRenderer)
    sky.Sprite = bundle:LoadAsset("sky", Sprite)
    -- The sky fills a tall screen too (the camera shows more than its ten units there), cut at the sides.
    local fill = 1.39 * math.max(1, Camera.Main.OrthographicSize / 5)
    sky.Transform.LocalScale = Vector3.New(fill, fill, 1)
    Ui.ExtendToView(sky)
    Game.clips = { pop = bundle:LoadAsset("pop", AudioClip), welldone = bundle:LoadAsset("welldone", AudioClip) }
    local canvas = SceneObject.New("ScoreCanvas")
    canvas:AddComponent(RectTransform)
    canvas:AddComponent(Canvas).SortingOrder = 20
    local rect = SceneObject.New("Score"):AddComponent(RectTransform)
    rect:SetParent(canvas.Transform, false)
    rect.AnchorMin = Vector2.New(0.3, 0.82)
    rect.AnchorMax = Vector2.New(0.7, 0.98)
    rect.SizeDelta = Vector2.New(0, 0)
    Game.label = rect.SceneObject:AddComponent(Label)
    Game.label.FontSize = 64
    Game.label.Alignment = TextAnchor.MiddleCenter
    Game.label.Color = Color.New(0.1, 0.35, 0.7, 1)
    Game.label.Text = "0 / " .. GOAL
    ctx.OnUpdate(update)
  end)
end

return Game
