-- Xylophone: eight coloured bars, each a note of the scale; a tap plays it and the bar bounces.
local Game = { bars = {}, played = {} }

local function strike(bar)
  Game.ctx.Play(bar.note)
  table.insert(Game.played, bar.index)
  local t = bar.renderer.Transform
  Tweens.Kill(t)
  t.LocalScale = Vector3.New(1.12, 0.94, 1)
  TransformTweens.TweenScale(t, 1, 0.3):SetEase(Ease.OutElastic)
end

local function update()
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
    for i = 1, 8 do
      local renderer = SceneObject.New("Bar" .. i):AddComponent(SpriteRenderer)
      renderer.Sprite = bundle:LoadAsset("bar" .. i, Sprite)
      renderer.SortingOrder = 2
      renderer.Transform.Position = Vector3.New(-5.6 + (i - 1) * 1.6, -0.15, 0)
      local box = renderer.SceneObject:AddComponent(BoxCollider2D)
      box.Size = Vector2.New(1.1, (420 - (i - 1) * 30) / 100)
      table.insert(Game.bars, { index = i, renderer = renderer, note = bundle:LoadAsset("note" .. i, AudioClip) })
    end
    ctx.OnUpdate(update)
  end)
end

return Game
