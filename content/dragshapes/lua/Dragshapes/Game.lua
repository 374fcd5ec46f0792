-- Shapes home: four smiling shapes to drag onto their outlines (each carried by a SpriteDrag). A pop on each pick,
-- a chime when one is home (a tap on it makes it hop), a jingle and "Well done!" when all are, then a new round
-- with the outlines shuffled.
local Ui = require("Menu/Ui")
local Game = { shapes = {}, homeCount = 0, rounds = 0, done = false }

local OUTLINE_LAYER = 8
local NAMES = { "circle", "square", "star", "triangle" }
local STARTS = { { -6.5, 1.8 }, { -3.5, 1.8 }, { -6.5, -1.8 }, { -3.5, -1.8 } }
local HOMES = { { 2.5, 1.8 }, { 5.5, 1.8 }, { 2.5, -1.8 }, { 5.5, -1.8 } }
local WELL_DONE = { en = "Well done!", zh = "真棒！" }

local function sprite(name, x, y, order)
  local renderer = SceneObject.New(name):AddComponent(SpriteRenderer)
  renderer.Sprite = Game.bundle:LoadAsset(name, Sprite)
  renderer.SortingOrder = order
  renderer.Transform.Position = Vector3.New(x, y, 0)
  return renderer
end

local function moveTo(shape, x, y, seconds)
  Tweens.Kill(shape.renderer.Transform)
  TransformTweens.TweenPosition(shape.renderer.Transform, Vector3.New(x, y, 0), seconds):SetEase(Ease.OutBack)
end

local function showWellDone()
  local canvas = SceneObject.New("WellDoneCanvas")
  canvas:AddComponent(RectTransform)
  canvas:AddComponent(Canvas).SortingOrder = 20
  local rect = SceneObject.New("WellDone"):AddComponent(RectTransform)
  rect:SetParent(canvas.Transform, false)
  rect.AnchorMin = Vector2.New(0, 0.3)
  rect.AnchorMax = Vector2.New(0.45, 0.7)
  rect.SizeDelta = Vector2.New(0, 0)
  local label = rect.SceneObject:AddComponent(Label)
  label.FontSize = 84
  label.Alignment = TextAnchor.MiddleCenter
  label.Color = Color.New(0.9, 0.35, 0.1, 1)
  label.Text = WELL_DONE[Game.ctx.language] or WELL_DONE.en
  rect.LocalScale = Vector3.New(0.1, 0.1, 1)
  TransformTweens.TweenScale(rect, 1, 0.6):SetEase(Ease.OutBack)
  Game.wellDone = canvas
end

-- A new round: every shape back to its start, the outlines in a new order.
function Game.NewRound()
  Game.rounds = Game.rounds + 1
  Game.homeCount = 0
  Game.done = false
  if Game.wellDone then SceneObject.Destroy(Game.wellDone) Game.wellDone = nil end
  local order = { 1, 2, 3, 4 }
  for i = 4, 2, -1 do
    local j = (Game.rounds * 7 + i * 3) % i + 1
    order[i], order[j] = order[j], order[i]
  end
  for i, shape in ipairs(Game.shapes) do
    shape.home = false
    shape.drag.canDrag = true
    shape.homeX, shape.homeY = HOMES[order[i]][1], HOMES[order[i]][2]
    shape.outline.Transform.Position = Vector3.New(shape.homeX, shape.homeY, 0)
    shape.renderer.SortingOrder = 3
    moveTo(shape, shape.fromX, shape.fromY, 0.4)
  end
end

local function goHome(shape)
  shape.home = true
  shape.drag.canDrag = false
  shape.renderer.SortingOrder = 2
  moveTo(shape, shape.homeX, shape.homeY, 0.2)
  Game.ctx.Play(Game.clips.home)
  Game.homeCount = Game.homeCount + 1
  if Game.homeCount == #Game.shapes then
    Game.done = true
    Game.ctx.Play(Game.clips.welldone)
    showWellDone()
    Game.nextRoundAt = Time.Time + 4
  end
end

local function update()
  if Game.nextRoundAt and Time.Time >= Game.nextRoundAt then
    Game.nextRoundAt = nil
    Game.NewRound()
  end
end

-- A shape is carried by its SpriteDrag: it grows and draws on top, its outline swells while it is over it, and it
-- stays only on its own outline; anywhere else it flies back.
local function makeDraggable(shape)
  local drag = shape.renderer.SceneObject:AddComponent(SpriteDrag)
  drag.sendHoverEvent = true
  drag.dropRayCastMask = LayerMask.Of({ OUTLINE_LAYER })
  drag.triggerType = SpriteDrag.TriggerType.Circle
  drag.triggerRadius = 0.5
  drag.dragChangeScale = 1.15
  drag.dragChangeOrder = 10
  drag.backDuring = 0.35
  drag.tweenEase = Ease.OutBack
  shape.drag = drag
  local guard = Game.ctx.Guard
  local function swell(outline, big)
    local s = big and 1.12 or 1
    outline.Transform.LocalScale = Vector3.New(s, s, 1)
  end
  drag.OnBeginDragAction:Add(guard(function() Game.ctx.Play(Game.clips.pop) end))
  drag.OnHoverColliderAction:Add(guard(function(_, found)
    for _, other in ipairs(Game.shapes) do swell(other.outline, found[1].SceneObject == other.outline.SceneObject) end
  end))
  drag.OnHoverColliderOutAction:Add(guard(function()
    for _, other in ipairs(Game.shapes) do swell(other.outline, false) end
  end))
  -- The drop test may come before or after the end of the carry: home wins either way.
  drag.OnDropColliderAction:Add(guard(function(_, found)
    if not shape.home and found[1].SceneObject == shape.outline.SceneObject then goHome(shape) end
  end))
  drag.OnEndDragAction:Add(guard(function()
    for _, other in ipairs(Game.shapes) do swell(other.outline, false) end
    if not shape.home then drag:BackPosition(SpriteDrag.DragBackEffect.TweenPosition) end
  end))
end

-- A tap on a shape that is home makes it hop and sing again.
local function hopOnTap(touch)
  for _, shape in ipairs(Game.shapes) do
    if shape.home and touch.pointerOnObject == shape.renderer.SceneObject then
      local t = shape.renderer.Transform
      TransformTweens.TweenScale(t, 1.25, 0.15):SetLoops(2, LoopType.Yoyo)
      Game.ctx.Play(Game.clips.home)
      Game.hops = (Game.hops or 0) + 1
    end
  end
end

function Game.Start(ctx)
  Game.ctx = ctx
  DragshapesGame = Game
  ctx.LoadBundle(function(bundle)
    Game.bundle = bundle
    local board = sprite("board", 0, 0, 0)
    board.Transform.LocalScale = Vector3.New(1.39, 1.39, 1)
    Ui.ExtendToView(board)
    Game.clips = {
      pop = bundle:LoadAsset("pop", AudioClip),
      home = bundle:LoadAsset("home", AudioClip),
      welldone = bundle:LoadAsset("welldone", AudioClip),
    }
    for i, name in ipairs(NAMES) do
      local outline = sprite(name .. "_home", HOMES[i][1], HOMES[i][2], 1)
      outline.SceneObject.Layer = OUTLINE_LAYER
      outline.SceneObject:AddComponent(CircleCollider2D).Radius = 0.6
      local renderer = sprite(name, STARTS[i][1], STARTS[i][2], 3)
      renderer.SceneObject:AddComponent(CircleCollider2D).Radius = 0.9
      local shape = { name = name, renderer = renderer, outline = outline, fromX = STARTS[i][1], fromY = STARTS[i][2],
        homeX = HOMES[i][1], homeY = HOMES[i][2], home = false }
      table.insert(Game.shapes, shape)
      makeDraggable(shape)
    end
    local taps = SceneObject.New("Taps"):AddComponent(SpriteLayerInputManager)
    taps.OnClick:Add(ctx.Guard(hopOnTap))
    ctx.OnUpdate(update)
  end)
end

return Game
