-- Colour the sun: a palette and an eraser below an outline; a finger paints the canvas under it (the outline's
-- white surround keeps paint outside the lines from showing). Progress comes
-- from the checker's points; when the picture is coloured, sparkles, a jingle and a copy in the album. The strokes
-- are kept in the key-value store and drawn again on the next visit, so the picture stays coloured; "start again"
-- clears the page, the progress and the kept strokes. The brush button swaps "in the lines" for "scribble": a second
-- painter, in the scribble mode and over the outline, brings out the sun's beams around it wherever the finger goes.
-- Beside the sun, a flower to scribble on: a `Painter` in the scribble mode shows the flower's own colours.
local Ui = require("Menu/Ui")

local Game = { swatches = {}, strokes = {}, beamStrokes = {}, flowerStrokes = {}, brush = "lines", done = false }

local TABLE = "colouring"
local DONE_AT = 0.95
local COLOURS = {
  Color.New(1, 0.83, 0.23, 1), Color.New(1, 0.57, 0.17, 1), Color.New(0.98, 0.32, 0.32, 1),
  Color.New(0.25, 0.75, 0.35, 1), Color.New(0.3, 0.6, 1, 1), Color.New(0.7, 0.45, 0.95, 1),
}
local ERASER = #COLOURS + 1
local FLOWER_AT = Vector3.New(5.7, 0.6, 0)
local FLOWER_HALF = 1.5
local WELL_DONE = { en = "Well done!", zh = "真棒！" }
local START_AGAIN = { en = "Start again", zh = "重新开始" }
-- The button names the brush in use.
local BRUSHES = { lines = { en = "In the lines", zh = "线内涂色" }, scribble = { en = "Scribble", zh = "随手涂鸦" } }

local function store()
  local db = SQLite.Instance
  if not db.IsOpen then db:Open() end
  db:CreateTable(TABLE)
  return db
end

-- Strokes as "tool:x,y x,y ...", one a line, points in the canvas's local units.
local function encode(strokes)
  local lines = {}
  for _, s in ipairs(strokes) do
    local pts = {}
    for _, p in ipairs(s.points) do pts[#pts + 1] = string.format("%.3f,%.3f", p[1], p[2]) end
    lines[#lines + 1] = s.tool .. ":" .. table.concat(pts, " ")
  end
  return table.concat(lines, "\n")
end

local function decode(text)
  local strokes = {}
  for line in text:gmatch("[^\n]+") do
    local tool, rest = line:match("^(%d+):(.*)$")
    if tool then
      local s = { tool = tonumber(tool), points = {} }
      for x, y in rest:gmatch("(%-?[%d%.]+),(%-?[%d%.]+)") do s.points[#s.points + 1] = { tonumber(x), tonumber(y) } end
      strokes[#strokes + 1] = s
    end
  end
  return strokes
end

local function choose(tool)
  Game.tool = tool
  for _, surface in pairs(Game.surfaces) do surface.painter.isErase = tool == ERASER end
  if tool ~= ERASER then Game.painter.penColor = COLOURS[tool] end
  for i, s in ipairs(Game.swatches) do
    s.Transform.LocalScale = i == tool and Vector3.New(1.25, 1.25, 1) or Vector3.New(1, 1, 1)
  end
end

local function screenOf(p, on)
  local w = on.Transform:TransformPoint(Vector3.New(p[1], p[2], 0))
  local s = Camera.Main:WorldToScreenPoint(w)
  return Vector3.New(s.X, s.Y, 0)
end

-- What a stroke can paint: its painter, the list of its kept strokes in Game and their key in the store, one point
-- painted, and a clean page. Only the sun in the lines counts towards the progress (the eraser never does).
local function surfaces()
  local lines, beams, flower = Game.painter, Game.beams, Game.flower
  return {
    lines = { painter = lines, list = "strokes", key = "strokes", clear = function() lines:ResetCanvas() end,
      draw = function(screen)
        lines:Drawing(screen, Camera.Main)
        if Game.tool ~= ERASER then Game.checker:Drawing(screen, Camera.Main) end
      end },
    scribble = { painter = beams, list = "beamStrokes", key = "beams", clear = function() beams:ClearCanvas() end,
      draw = function(screen) beams:Drawing(screen, Camera.Main) end },
    flower = { painter = flower, list = "flowerStrokes", key = "flower", clear = function() flower:ClearCanvas() end,
      draw = function(screen) flower:Drawing(screen, Camera.Main, flower.renderTexture) end },
  }
end

local function endStroke()
  for _, surface in pairs(Game.surfaces) do surface.painter:EndDraw() end
  Game.checker:EndDraw()
end

-- The flower takes the strokes that start on it; elsewhere the brush in use says.
local function surfaceAt(pointer)
  local w = Camera.Main:ScreenToWorldPoint(Vector3.New(pointer.X, pointer.Y, 10))
  local l = Game.flower.Transform:InverseTransformPoint(w)
  if math.abs(l.X) <= FLOWER_HALF and math.abs(l.Y) <= FLOWER_HALF then return Game.surfaces.flower end
  return Game.surfaces[Game.brush]
end

function Game.SwapBrush()
  Game.brush = Game.brush == "lines" and "scribble" or "lines"
  Game.brushLabel.Text = BRUSHES[Game.brush][Game.ctx.language] or BRUSHES[Game.brush].en
  Game.ctx.Play(Game.clips.pick)
end

function Game.Celebrate()
  Game.done = true
  Game.ctx.Play(Game.clips.jingle)
  Game.label.Text = WELL_DONE[Game.ctx.language] or WELL_DONE.en
  Game.label.Transform.LocalScale = Vector3.New(0.1, 0.1, 1)
  TransformTweens.TweenScale(Game.label.Transform, 1, 0.6):SetEase(Ease.OutBack)
  Game.sparkles:Emit(80)
  Game.savedTo = PaintedPicture.SaveToAlbum(Game.painter.renderTexture, "Pinwheel")
end

local function showProgress()
  local progress = Game.checker.Progress
  if not Game.done then Game.label.Text = math.floor(progress * 100 + 0.5) .. "%" end
  return progress
end

local replay

-- A clean page: no paint, no progress, no kept strokes.
function Game.StartAgain()
  if Game.stroke then endStroke() Game.stroke = nil end
  local db = store()
  for _, surface in pairs(Game.surfaces) do
    surface.clear()
    Game[surface.list] = {}
    db:Delete(TABLE, surface.key)
  end
  Game.checker:Reset()
  Game.done = false
  db:Delete(TABLE, "done")
  Game.ctx.Play(Game.clips.pick)
  showProgress()
end

local function update()
  -- The checker takes its points when it starts (it then knows its painter), so the kept strokes wait for that.
  if not Game.replayed then
    if Game.checker.painter then Game.replayed = true replay() end
    return
  end
  local pointer = Input.PointerPosition
  local screen = Vector3.New(pointer.X, pointer.Y, 0)
  -- A press on a button (start again) paints nothing.
  if Input.PointerDown and InputUtil.CheckMouseOnUI() then return end
  if Input.PointerDown then
    local hit = Game.ctx.ObjectUnderPointer()
    for i, s in ipairs(Game.swatches) do
      if hit == s.SceneObject then choose(i) Game.ctx.Play(Game.clips.pick) return end
    end
    Game.stroke = { tool = Game.tool, points = {}, surface = surfaceAt(pointer) }
  end
  if Game.stroke and (Input.PointerHeld or Input.PointerDown) then
    local surface = Game.stroke.surface
    local w = Camera.Main:ScreenToWorldPoint(Vector3.New(pointer.X, pointer.Y, 10))
    local l = surface.painter.Transform:InverseTransformPoint(w)
    table.insert(Game.stroke.points, { l.X, l.Y })
    surface.draw(screen)
  end
  if Game.stroke and (Input.PointerUp or not Input.PointerHeld) and not Input.PointerDown then
    endStroke()
    if #Game.stroke.points > 0 then
      local surface = Game.stroke.surface
      local list = Game[surface.list]
      table.insert(list, { tool = Game.stroke.tool, points = Game.stroke.points })
      store():SetValue(TABLE, surface.key, encode(list))
    end
    Game.stroke = nil
    if showProgress() >= DONE_AT and not Game.done then
      store():SetValue(TABLE, "done", true)
      Game.Celebrate()
    end
  end
end

-- Draws the kept strokes again, in order, with their tools.
function replay()
  for _, surface in pairs(Game.surfaces) do
    Game[surface.list] = decode(store():GetValue(TABLE, surface.key, ""))
    for _, s in ipairs(Game[surface.list]) do
      choose(s.tool)
      for _, p in ipairs(s.points) do surface.draw(screenOf(p, surface.painter)) end
      endStroke()
    end
  end
  choose(1)
  Game.done = store():GetValue(TABLE, "done", false)
  showProgress()
  if Game.done then Game.label.Text = WELL_DONE[Game.ctx.language] or WELL_DONE.en end
end

local function sprite(name, x, y, order)
  local r = SceneObject.New(name):AddComponent(SpriteRenderer)
  r.Sprite = Game.bundle:LoadAsset(name, Sprite)
  r.SortingOrder = order
  r.Transform.Position = Vector3.New(x, y, 0)
  return r
end

-- The scribble brush's layer, above the outline and larger than the sun's canvas: it shows the sun's beams, which lie
-- all outside the lines, where it is painted.
local function buildBeams(bundle, lines)
  local object = SceneObject.New("Beams")
  object.Transform.Position = Vector3.New(0, 0.6, 0)
  local beams = object:AddComponent(RenderTexturePainter)
  beams.paintType = RenderTexturePainter.PaintType.Scribble
  beams.paintShader = lines.paintShader
  beams.scribbleShader = Shader.Find("Shaders/Scribble")
  beams.sourceTexture = bundle:LoadAsset("rays", Texture2D)
  beams.penTex = lines.penTex
  beams.brushScale = 1.6
  beams.sortingOrder = 3
  beams:Init()
  Game.beams = beams
end

-- The flower's faint outline on a white disc, and over it the flower's canvas: the scribble material shows the
-- flower picture where the canvas has paint.
local function buildFlower(bundle)
  sprite("flowerghost", FLOWER_AT.X, FLOWER_AT.Y, 1)
  local object = SceneObject.New("Flower")
  object.Transform.Position = FLOWER_AT
  object:AddComponent(MeshFilter)
  local canvasMat = bundle:LoadAsset("flowercanvas", Material)
  local renderer = object:AddComponent(MeshRenderer)
  renderer.SharedMaterial = canvasMat
  renderer.SortingOrder = 2
  local flower = object:AddComponent(Painter)
  flower.paintType = Painter.PaintType.Scribble
  flower.renderTexWidth = 300
  flower.renderTexHeight = 300
  flower.penMat = bundle:LoadAsset("flowerpen", Material)
  flower.canvasMat = canvasMat
  flower.sourceTex = bundle:LoadAsset("flower", Texture2D)
  flower.brushScale = 1.4
  flower:Init()
  -- Its quad, the canvas's size, is made when the object starts.
  object:AddComponent(ResizePainterQuad)
  Game.flower = flower
end

local function build(bundle)
  Game.bundle = bundle
  Game.clips = { jingle = bundle:LoadAsset("jingle", AudioClip), pick = bundle:LoadAsset("pick", AudioClip) }
  Ui.ExtendToView(sprite("paper", 0, 0, 0))

  local page = SceneObject.New("Canvas")
  page.Transform.Position = Vector3.New(0, 0.6, 0)
  local painter = page:AddComponent(RenderTexturePainter)
  painter.paintType = RenderTexturePainter.PaintType.DrawLine
  painter.paintShader = Shader.Find("Shaders/Paint")
  painter.canvasWidth = 600
  painter.canvasHeight = 600
  painter.penTex = bundle:LoadAsset("brush", Texture2D)
  painter.brushScale = 1.2
  painter.sortingOrder = 1
  painter:Init()
  Game.painter = painter
  local checker = page:AddComponent(PaintCompleteChecker)
  -- Starting again counts every point afresh, not only those left unpainted.
  checker.canResetData = true
  checker:SetDataByTexture(bundle:LoadAsset("region", Texture2D), painter.penTex, painter.brushScale, 128)
  Game.checker = checker
  sprite("outline", 0, 0.6, 2)
  buildFlower(bundle)
  buildBeams(bundle, painter)
  Game.surfaces = surfaces()

  for i = 1, ERASER do
    -- Clear of the banner advert at the bottom of the screen: a tap on a colour must not open it.
    local s = sprite(i == ERASER and "eraser" or "swatch", -3.9 + (i - 1) * 1.3, -3.6, 3)
    if i ~= ERASER then s.Color = COLOURS[i] end
    s.SceneObject:AddComponent(CircleCollider2D).Radius = 0.5
    Game.swatches[i] = s
  end

  local emitter = SceneObject.New("Sparkles"):AddComponent(ParticleEmitter2D)
  emitter.playOnStart = false
  emitter.SortingOrder = 10
  local config = Particle2DConfig.New()
  config.maxParticles = 120
  config.sprite = bundle:LoadAsset("sparkle", Sprite)
  config.lifespan = 1.4
  config.lifespanVariance = 0.4
  config.speed = 420
  config.speedVariance = 160
  config.emitAngle = 90
  config.emitAngleVariance = 180
  config.gravityY = -300
  config.startSize = 36
  config.endSize = 10
  config.startColor = Color.New(1, 0.85, 0.2, 1)
  config.startColorVariance = Color.New(0.2, 0.5, 0.5, 0)
  config.endColor = Color.New(1, 1, 1, 0)
  emitter.config = config
  emitter.Transform.Position = Vector3.New(0, 0.6, 0)
  Game.sparkles = emitter

  local canvas = Ui.Canvas("ColouringCanvas", 20)
  local rect = SceneObject.New("Progress"):AddComponent(RectTransform)
  rect:SetParent(canvas.Transform, false)
  rect.AnchorMin = Vector2.New(0.3, 0.88)
  rect.AnchorMax = Vector2.New(0.7, 0.99)
  rect.SizeDelta = Vector2.New(0, 0)
  Game.label = rect.SceneObject:AddComponent(Label)
  Game.label.FontSize = 56
  Game.label.Alignment = TextAnchor.MiddleCenter
  Game.label.Color = Color.New(0.9, 0.45, 0.1, 1)
  -- The beams reach up under the progress; a finger there paints them.
  Game.label.RaycastTarget = false
  local again = Ui.Button("StartAgain", canvas.Transform, 1, 1, -160, -64, 270, 84, bundle:LoadAsset("button", Sprite), nil,
    START_AGAIN[Game.ctx.language] or START_AGAIN.en, 34, Game.ctx.Guard(Game.StartAgain))
  Game.startAgain = again
  local brush, _, brushLabel = Ui.Button("Brush", canvas.Transform, 1, 1, -160, -164, 270, 84, bundle:LoadAsset("button", Sprite), nil,
    BRUSHES.lines[Game.ctx.language] or BRUSHES.lines.en, 34, Game.ctx.Guard(Game.SwapBrush))
  Game.brushButton = brush
  Game.brushLabel = brushLabel

  Game.ctx.OnUpdate(update)
end

function Game.Start(ctx)
  Game.ctx = ctx
  ColouringGame = Game
  ctx.LoadBundle(build)
end

return Game
