-- Xylophone: eight coloured bars, each a note of the scale; a tap plays it and the bar bounces. Once every bar has
-- been played the xylophone cheers with a run up the scale, and the child plays on.
local Ui = require("Menu/Ui")
local Game = { bars = {}, played = {}, heard = {}, done = false }
local WELL_DONE = { en = "Well done!", zh = "真棒！" }
local RUN = { 1, 3, 5, 8 }
local RUN_STEP = 0.15

local function ring(bar)
  Game.ctx.Play(bar.note)
  local t = bar.renderer.Transform
  Tweens.Kill(t)
  t.LocalScale = Vector3.New(1.12, 0.94, 1)
  TransformTweens.TweenScale(t, 1, 0.3):SetEase(Ease.OutElastic)
end

local function strike(bar)
  ring(bar)
  table.insert(Game.played, bar.index)
  if Game.heard[bar.index] then return end
  Game.heard[bar.index] = true
  Game.heardCount = (Game.heardCount or 0) + 1
  if Game.heardCount == #Game.bars and not Game.done then
    Game.done = true
    Ui.Cheer(Game.label, WELL_DONE[Game.ctx.language] or WELL_DONE.en)
    Game.run, Game.runClock = 0, 0.4
  end
end

-- The cheer's run up the scale, a note every RUN_STEP seconds.
local function playRun()
  Game.runClock = Game.runClock - Time.Delta
  if Game.runClock > 0 then return end
  Game.run = Game.run + 1
  ring(Game.bars[RUN[Game.run]])
  Game.runClock = RUN_STEP
  if Game.run == #RUN then Game.run = nil end
end

local function update()
  if Game.run then playRun() end
  local hit = Input.PointerDown and Game.ctx.ObjectUnderPointer()
  for _, bar in ipairs(hit and Game.bars or {}) do
    if hit == bar.renderer.SceneObject then strike(bar) break end
  end
end

function Game.Start(ctx)
  Game.ctx = ctx
  XylophoneGame = Game
  ctx.LoadBundle(function(bundle)
    local stage = SceneObject.New("Stage"):AddComponent(SpriteRenderer)
    stage.Sprite = bundle:LoadAsset("stage", Sprite)
    stage.Transform.LocalScale = Vector3.New(1.39, 1.39, 1)
    Ui.ExtendToView(stage)
    for i = 1, 8 do
      local renderer = SceneObject.New("Bar" .. i):AddComponent(SpriteRenderer)
      renderer.Sprite = bundle:LoadAsset("bar" .. i, Sprite)
      renderer.SortingOrder = 2
      renderer.Transform.Position = Vector3.New(-5.6 + (i - 1) * 1.6, -0.15, 0)
      local box = renderer.SceneObject:AddComponent(BoxCollider2D)
      box.Size = Vector2.New(1.1, (420 - (i - 1) * 30) / 100)
      table.insert(Game.bars, { index = i, renderer = renderer, note = bundle:LoadAsset("note" .. i, AudioClip) })
    end
    local canvas = Ui.Canvas("XylophoneCanvas", 20)
    Game.label = Ui.Label(Ui.Rect("Cheer", canvas.Transform, 0.5, 1, 0, -90, 900, 110), "", 72, Color.New(0.85, 0.35, 0.1, 1))
    ctx.OnUpdate(update)
  end)
end

return Game
