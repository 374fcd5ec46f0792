-- Squish the cake: a soft cake on a pressable grid. Pressing pushes it in under the finger and it springs back;
-- once a colour or a pattern is picked, a tap on a part of the cake fills that part from the finger outwards.
-- Every part filled is a win.
local Ui = require("Menu/Ui")

local Game = { parts = {}, buttons = {}, filledCount = 0, done = false }

local GRID = 720                     -- the grid's size in pixels, the same as its pictures
local CAKE_AT = Vector3.New(-2.2, 0.2, 0)
local DEPTH = 10                     -- the cake's distance in front of the camera
-- The parts as the parts picture colours them; the outlines belong to the part they surround.
local PARTS = {
  { name = "plate", colour = Color.New(1, 0, 0, 1) },
  { name = "bottom", colour = Color.New(0, 1, 0, 1) },
  { name = "top", colour = Color.New(0, 0, 1, 1) },
  { name = "candle", colour = Color.New(1, 1, 0, 1) },
  { name = "flame", colour = Color.New(1, 0, 1, 1) },
}
local COLOURS = {
  Color.New(1, 0.55, 0.7, 1), Color.New(1, 0.66, 0.25, 1), Color.New(1, 0.88, 0.3, 1),
  Color.New(0.45, 0.82, 0.45, 1), Color.New(0.4, 0.65, 1, 1), Color.New(0.72, 0.5, 0.95, 1),
}
local PATTERNS = { "stripes", "dots", "stars" }
local TEXTS = {
  en = { pick = "Pick a colour, then tap the cake", press = "Press the cake, it is soft!", done = "Yummy! Well done!" },
  zh = { pick = "选一个颜色，再点蛋糕", press = "按一按，蛋糕软软的！", done = "真好吃！真棒！" },
}

local function text() return TEXTS[Game.ctx.language] or TEXTS.en end

local function pointerScreen()
  local p = Input.PointerPosition
  return Vector3.New(p.X, p.Y, DEPTH)
end

-- The part under a screen point, from the parts picture; nil off the cake.
local function partAt(screen)
  local c = Game.drawOn:GetTouchOnColor(screen)
  if c.A < 0.5 then return nil end
  for i, part in ipairs(PARTS) do
    if math.abs(c.R - part.colour.R) + math.abs(c.G - part.colour.G) + math.abs(c.B - part.colour.B) < 0.2 then return i end
  end
end

function Game.Celebrate()
  Game.done = true
  Game.ctx.Play(Game.clips.jingle)
  Ui.Cheer(Game.label, text().done)
  -- A happy wobble: the whole cake bounces once.
  TransformTweens.TweenScale(Game.grid.Transform, 1.08, 0.25):SetLoops(4, LoopType.Yoyo)
end

-- The last fill of each part is kept in the key-value store ("part:choice:x,y", the point in the cake's own
-- units), and filled again on the next visit.
local TABLE = "cake"

local function store() return Game.ctx.Store(TABLE) end

local function keep()
  local lines = {}
  for i, part in ipairs(Game.parts) do
    if part.at then lines[#lines + 1] = string.format("%d:%d:%.3f,%.3f", i, part.choice, part.at.X, part.at.Y) end
  end
  store():SetValue(TABLE, "fills", table.concat(lines, "\n"))
end

local function markFilled(index, choice, at)
  local part = Game.parts[index]
  if not part.filled then
    part.filled = true
    Game.filledCount = Game.filledCount + 1
  end
  part.choice = choice
  part.at = at
end

local function startFill(screen, index)
  Game.drawOn:DrawTextureOn(screen)
  Game.drawOn:DrawPressTexure(true, screen)
  Game.ctx.Play(Game.clips.fill)
  markFilled(index, Game.choice, Game.grid.Transform:InverseTransformPoint(Camera.Main:ScreenToWorldPoint(screen)))
  keep()
  if Game.filledCount == #PARTS and not Game.done then Game.Celebrate() end
end

-- Fills the kept parts again, each with its own choice, all at once.
local function refill()
  for line in store():GetValue(TABLE, "fills", ""):gmatch("[^\n]+") do
    local index, choice, x, y = line:match("^(%d+):(%d+):(%-?[%d%.]+),(%-?[%d%.]+)$")
    index, choice = tonumber(index), tonumber(choice)
    local button = choice and Game.buttons[choice]
    if button and Game.parts[index] then
      if button.colour then Game.drawOn:SetNowDrawColor(button.colour) else Game.drawOn:SetNowDrawTex(button.pattern) end
      local at = Vector3.New(tonumber(x), tonumber(y), 0)
      local p = Camera.Main:WorldToScreenPoint(Game.grid.Transform:TransformPoint(at))
      Game.drawOn:DrawTextureOn(Vector3.New(p.X, p.Y, DEPTH))
      markFilled(index, choice, at)
    end
  end
  if Game.filledCount == #PARTS then
    Game.done = true
    Game.label.Text = text().done
  end
end

-- The touch surface over the cake takes touches once something has been picked.
local function onTouchDown()
  local screen = pointerScreen()
  local index = partAt(screen)
  if index then startFill(screen, index) end
end

local function setUpDeformer()
  local grid = Game.grid
  grid.setMeshPressSize = 3
  grid.setMeshSpringForce = 40
  grid.setMeshDamping = 6
  grid.pressForce = 18
  grid.pressForceOffset = 0.3
  Game.ready = true
end

local function update()
  if not Game.ready then
    if Game.grid.deformer then setUpDeformer() end
    return
  end
  if Input.PointerDown then
    local hit = Physics3D.Current:Raycast(Camera.Main:ScreenPointToRay(pointerScreen()))
    if hit and hit.collider.SceneObject == Game.grid.SceneObject then
      Game.grid.isPressed = true
      Game.presses = (Game.presses or 0) + 1
      Game.ctx.Play(Game.clips.squish)
      if not Game.choice and not Game.done then Game.label.Text = text().pick end
    end
  elseif Game.grid.isPressed and not Input.PointerHeld then
    Game.grid.isPressed = false
    Game.drawOn:DrawPressTexure(false, pointerScreen())
  end
end

local function choose(i, button)
  Game.choice = i
  if button.colour then Game.chooser:OnColorChoose(button.image) else Game.chooser:OnTextureChoose(button.image) end
  Game.ctx.Play(Game.clips.pick)
  for j, b in ipairs(Game.buttons) do b.ring.SceneObject:SetActive(j == i) end
  if not Game.done then Game.label.Text = text().press end
end

local function buildButtons(root)
  local swatch = Game.bundle:LoadAsset("swatch", Texture2D)
  local ring = Game.bundle:LoadAsset("ring", Texture2D)
  local all = {}
  for _, c in ipairs(COLOURS) do all[#all + 1] = { colour = c } end
  for _, p in ipairs(PATTERNS) do all[#all + 1] = { pattern = Game.bundle:LoadAsset(p, Texture2D) } end
  for i, b in ipairs(all) do
    local column, row = (i - 1) % 3, math.floor((i - 1) / 3)
    b.rect, b.image, b.ring = Ui.Choice("Choice" .. i, root, 1, 0.5, -320 + column * 120, 150 - row * 130, 100,
      b.pattern or swatch, b.colour, ring, Game.ctx.Guard(function() choose(i, b) end))
    Game.buttons[i] = b
  end
end

local function buildUi()
  local root = Ui.Canvas("CakeCanvas", 20)
  -- The touch surface lies over the cake's side of the screen, under the choices.
  local surface = Ui.Rect("TouchSurface", root.Transform, 0, 0.5, 420, 0, 860, 720)
  Game.touchSurface = Ui.Image(surface, nil, Color.New(1, 1, 1, 0))
  EventTriggerListener.Get(surface.SceneObject).OnDown = Game.ctx.Guard(onTouchDown)
  buildButtons(root.Transform)
  Game.label = Ui.Label(Ui.Rect("Title", root.Transform, 0.5, 1, 0, -60, 900, 80), text().press, 48, Color.New(0.75, 0.3, 0.45, 1))
  local chooser = root.SceneObject:AddComponent(UIChooseContral)
  chooser._touchImg = Game.touchSurface
  chooser._DrawOn = Game.drawOn
  Game.chooser = chooser
end

local function buildCake(bundle)
  local table = SceneObject.New("Table"):AddComponent(SpriteRenderer)
  table.Sprite = bundle:LoadAsset("table", Sprite)
  table.SortingOrder = -10
  table.Transform.Position = Vector3.New(0, 0, 1)
  Ui.ExtendToView(table)

  local cake = SceneObject.New("Cake")
  cake.Transform.Position = CAKE_AT
  local show = bundle:LoadAsset("show", Material)
  local grid = cake:AddComponent(MeshPoints)
  grid.width = GRID
  grid.height = GRID
  grid.xSize = 24
  grid.ySize = 24
  grid._Material = show
  grid:CreateMesh()
  Game.grid = grid

  local drawOn = cake:AddComponent(DrawOnMeshPoints)
  drawOn.canvasWidth = GRID
  drawOn.canvasHeight = GRID
  drawOn._drawMaterial = bundle:LoadAsset("draw", Material)
  drawOn.showingMaterial = show
  drawOn.maskTex = bundle:LoadAsset("parts", Texture2D)
  drawOn.baseTex = bundle:LoadAsset("cake", Texture2D)
  drawOn._PressMesh = grid
  drawOn:Init()
  Game.drawOn = drawOn
  for i, part in ipairs(PARTS) do Game.parts[i] = { name = part.name, filled = false } end
end

function Game.Start(ctx)
  Game.ctx = ctx
  CakeGame = Game
  ctx.LoadBundle(function(bundle)
    Game.bundle = bundle
    Game.clips = {}
    for _, name in ipairs({ "squish", "fill", "pick", "jingle" }) do Game.clips[name] = bundle:LoadAsset(name, AudioClip) end
    buildCake(bundle)
    buildUi()
    refill()
    ctx.OnUpdate(update)
  end)
end

return Game
