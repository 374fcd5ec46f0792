-- Paint the spinning top: a round toy turned at build time, seen by a perspective camera. A finger on the toy
-- paints it through its texture coordinates (Paint3D); a finger beside it turns it round. The share of the toy's
-- surface painted is the progress; all but a sliver painted is a win, and the top spins.
local Ui = require("Menu/Ui")

local Game = { buttons = {}, painted = 0, done = false, yaw = 0, pitch = 10, spin = 0 }

local DONE_AT = 0.9
local BRUSH_REACH = 0.55             -- how far from a stroke point the surface counts as painted, in the toy's units
local TURN_PER_PIXEL = 0.45          -- degrees
local COLOURS = {
  Color.New(0.98, 0.32, 0.32, 1), Color.New(1, 0.6, 0.15, 1), Color.New(1, 0.85, 0.2, 1),
  Color.New(0.3, 0.78, 0.4, 1), Color.New(0.3, 0.58, 1, 1), Color.New(0.7, 0.42, 0.95, 1),
}
local TEXTS = {
  en = { hint = "Paint the top! Drag beside it to turn it", done = "What a colourful top!" },
  zh = { hint = "给陀螺涂色！在旁边拖动来转动它", done = "好漂亮的陀螺！" },
}

local function text() return TEXTS[Game.ctx.language] or TEXTS.en end

local function pointerScreen()
  local p = Input.PointerPosition
  return Vector3.New(p.X, p.Y, 0)
end

local function toyHit(screen)
  local hit = Physics3D.Current:Raycast(Camera.Main:ScreenPointToRay(screen))
  if hit and hit.collider.SceneObject == Game.toy then return hit end
end

local function showProgress()
  Game.progress = Game.painted / Game.area
  if not Game.done then Game.label.Text = math.floor(Game.progress * 100 + 0.5) .. "%" end
end

-- Marks the surface points within reach of a painted point (in the toy's own space). Plain numbers, as the kept
-- strokes come back a thousand points at a time.
local function markAround(hit)
  local p = Game.toy.Transform:InverseTransformPoint(hit.point)
  local px, py, pz, reach = p.X, p.Y, p.Z, BRUSH_REACH * BRUSH_REACH
  local xs, ys, zs, marked = Game.xs, Game.ys, Game.zs, Game.marked
  for i = 1, #xs do
    if not marked[i] then
      local dx, dy, dz = xs[i] - px, ys[i] - py, zs[i] - pz
      if dx * dx + dy * dy + dz * dz < reach then
        marked[i] = true
        Game.painted = Game.painted + Game.weights[i]
      end
    end
  end
end

-- Each surface point stands for a third of the triangles around it: the thin handle and the tip crowd their rings
-- of points together, and count for no more of the progress than they are of the toy's surface.
local function pointWeights(triangles)
  local xs, ys, zs = Game.xs, Game.ys, Game.zs
  local weights, total = {}, 0
  for i = 1, #xs do weights[i] = 0 end
  for k = 1, #triangles - 2, 3 do
    local a, b, c = triangles[k] + 1, triangles[k + 1] + 1, triangles[k + 2] + 1
    local ux, uy, uz = xs[b] - xs[a], ys[b] - ys[a], zs[b] - zs[a]
    local vx, vy, vz = xs[c] - xs[a], ys[c] - ys[a], zs[c] - zs[a]
    local cx, cy, cz = uy * vz - uz * vy, uz * vx - ux * vz, ux * vy - uy * vx
    local share = math.sqrt(cx * cx + cy * cy + cz * cz) / 6
    weights[a], weights[b], weights[c] = weights[a] + share, weights[b] + share, weights[c] + share
    total = total + 3 * share
  end
  return weights, total
end

-- One stroke point at a screen point, painted and counted; the point on the toy joins the stroke being kept.
function Game.PaintAt(screen)
  Game.painter:Drawing(screen, Camera.Main)
  local hit = toyHit(screen)
  if not hit then return end
  markAround(hit)
  showProgress()
  local at = Game.toy.Transform:InverseTransformPoint(hit.point)
  if Game.stroke then table.insert(Game.stroke.points, at) end
end

-- The strokes are kept in the key-value store, one a line "colour:yaw:pitch:x,y,z x,y,z ..." (points on the toy in
-- its own units, with the turn it had), and painted again on the next visit.
local TABLE = "toy"

local function keep()
  local lines = {}
  for _, stroke in ipairs(Game.strokes) do
    local points = {}
    for _, p in ipairs(stroke.points) do points[#points + 1] = string.format("%.3f,%.3f,%.3f", p.X, p.Y, p.Z) end
    lines[#lines + 1] = string.format("%d:%.2f:%.2f:%s", stroke.colour, stroke.yaw, stroke.pitch, table.concat(points, " "))
  end
  Game.ctx.Store(TABLE):SetValue(TABLE, "strokes", table.concat(lines, "\n"))
end

local function endStroke()
  Game.painter:EndDraw()
  if Game.stroke and #Game.stroke.points > 0 then
    table.insert(Game.strokes, Game.stroke)
    keep()
  end
  Game.stroke = nil
end

-- Painted: the hint has done its job.
local function finish()
  Game.done = true
  Game.hint.SceneObject:SetActive(false)
end

function Game.Celebrate()
  finish()
  Game.ctx.Play(Game.clips.jingle)
  Ui.Cheer(Game.label, text().done)
  Game.spin = 900
end

local function turnTo(yaw, pitch)
  Game.yaw = yaw % 360
  Game.pitch = math.max(-35, math.min(35, pitch))
  Game.toy.Transform.LocalRotation = Quaternion.Euler(Game.pitch, Game.yaw, 0)
end

local function update()
  local screen = pointerScreen()
  if Game.spin > 0 then
    turnTo(Game.yaw + Game.spin * Time.Delta, Game.pitch)
    Game.spin = math.max(0, Game.spin - 500 * Time.Delta)
  end
  if Input.PointerDown then
    if toyHit(screen) then
      Game.mode = "paint"
      Game.stroke = { colour = Game.colour, yaw = Game.yaw, pitch = Game.pitch, points = {} }
      Game.ctx.Play(Game.clips.paint)
    elseif not InputUtil.IsPointerOverGameObject() then
      Game.mode = "turn"
      Game.last = screen
    end
  end
  if Game.mode and (Input.PointerHeld or Input.PointerDown) then
    if Game.mode == "paint" then
      Game.PaintAt(screen)
    else
      turnTo(Game.yaw - (screen.X - Game.last.X) * TURN_PER_PIXEL, Game.pitch + (screen.Y - Game.last.Y) * TURN_PER_PIXEL)
      Game.last = screen
    end
  elseif Game.mode then
    if Game.mode == "paint" then endStroke() end
    Game.mode = nil
    if Game.progress >= DONE_AT and not Game.done then Game.Celebrate() end
  end
end

local choose

-- Paints the kept strokes again, each in its colour and at its turn, then faces the child as at the start.
function Game.Repaint()
  Game.strokes = {}
  for line in Game.ctx.Store(TABLE):GetValue(TABLE, "strokes", ""):gmatch("[^\n]+") do
    local colour, yaw, pitch, rest = line:match("^(%d+):(%-?[%d%.]+):(%-?[%d%.]+):(.*)$")
    colour = tonumber(colour)
    if colour and COLOURS[colour] then
      local stroke = { colour = colour, yaw = tonumber(yaw), pitch = tonumber(pitch), points = {} }
      for x, y, z in rest:gmatch("(%-?[%d%.]+),(%-?[%d%.]+),(%-?[%d%.]+)") do
        table.insert(stroke.points, Vector3.New(tonumber(x), tonumber(y), tonumber(z)))
      end
      choose(colour)
      turnTo(stroke.yaw, stroke.pitch)
      for _, at in ipairs(stroke.points) do
        local p = Camera.Main:WorldToScreenPoint(Game.toy.Transform:TransformPoint(at))
        Game.PaintAt(Vector3.New(p.X, p.Y, 0))
      end
      Game.painter:EndDraw()
      table.insert(Game.strokes, stroke)
    end
  end
  turnTo(0, 10)
  choose(1)
  showProgress()
  if Game.progress >= DONE_AT then
    finish()
    Game.label.Text = text().done
  end
end

function choose(i)
  Game.colour = i
  Game.painter.penColor = COLOURS[i]
  for j, b in ipairs(Game.buttons) do b.ring.SceneObject:SetActive(j == i) end
end

local function buildUi()
  local root = Ui.Canvas("ToyCanvas", 20)
  local swatch = Game.bundle:LoadAsset("swatch", Texture2D)
  local ring = Game.bundle:LoadAsset("ring", Texture2D)
  for i, colour in ipairs(COLOURS) do
    local column, row = (i - 1) % 2, math.floor((i - 1) / 2)
    local rect, _, ringImage = Ui.Choice("Colour" .. i, root.Transform, 1, 0.5, -200 + column * 120, 130 - row * 130, 100,
      swatch, colour, ring, Game.ctx.Guard(function()
        choose(i)
        Game.ctx.Play(Game.clips.pick)
      end))
    Game.buttons[i] = { rect = rect, ring = ringImage }
  end
  -- Above the banner advert at the bottom of the screen.
  Game.hint = Ui.Label(Ui.Rect("Hint", root.Transform, 0.5, 0, -120, 110, 1000, 60), text().hint, 34, Color.New(0.3, 0.22, 0.42, 1))
  Game.label = Ui.Label(Ui.Rect("Progress", root.Transform, 0.5, 1, 0, -60, 900, 80), "0%", 56, Color.New(0.44, 0.28, 0.91, 1))
end

local function buildToy(bundle)
  local camera = Camera.Main
  camera.Orthographic = false
  camera.FieldOfView = 40
  -- A screen narrower than 16:9 (a phone held upright) sees the toy and its turning room from further back, and
  -- the backdrop grows with the distance so it still fills the view.
  local back = Ui.Tallness()
  camera.Transform.Position = Vector3.New(0, 0.6, -15 * back)
  camera.Transform.LocalRotation = Quaternion.Euler(3, 0, 0)

  local backdrop = SceneObject.New("Backdrop"):AddComponent(SpriteRenderer)
  backdrop.Sprite = bundle:LoadAsset("backdrop", Sprite)
  backdrop.SortingOrder = -10
  backdrop.Transform.Position = Vector3.New(0, 0, 20)
  local grow = (20 + 15 * back) / 35
  backdrop.Transform.LocalScale = Vector3.New(grow, grow, 1)
  local shadow = SceneObject.New("Shadow"):AddComponent(SpriteRenderer)
  shadow.Sprite = bundle:LoadAsset("shadow", Sprite)
  shadow.SortingOrder = -5
  shadow.Transform.Position = Vector3.New(-2, -2.45, 0)
  shadow.Transform.LocalRotation = Quaternion.Euler(80, 0, 0)

  local toy = SceneObject.New("Toy")
  toy.Transform.Position = Vector3.New(-2, 0.1, 0)
  local mesh = bundle:LoadAsset("top", Mesh)
  toy:AddComponent(MeshFilter).SharedMesh = mesh
  local model = bundle:LoadAsset("model", Material)
  toy:AddComponent(MeshRenderer).SharedMaterial = model
  local collider = toy:AddComponent(MeshCollider)
  collider.SharedMesh = mesh
  Game.toy = toy
  Game.collider = collider
  Game.points = mesh.Vertices
  Game.xs, Game.ys, Game.zs = {}, {}, {}
  for i, v in ipairs(Game.points) do Game.xs[i], Game.ys[i], Game.zs[i] = v.X, v.Y, v.Z end
  Game.weights, Game.area = pointWeights(mesh.Triangles)
  Game.marked = {}

  local painter = toy:AddComponent(Paint3D)
  painter.paintType = Paint3D.PaintType.DrawLine
  painter.renderTexWidth = 512
  painter.renderTexHeight = 512
  painter.penMat = bundle:LoadAsset("pen", Material)
  painter.canvasMat = model
  painter.sourceTex = bundle:LoadAsset("toy", Texture2D)
  painter.m_Collider = collider
  painter.brushScale = 1.5
  painter:Init()
  Game.painter = painter
  turnTo(Game.yaw, Game.pitch)
end

function Game.Start(ctx)
  Game.ctx = ctx
  ToyGame = Game
  ctx.LoadBundle(function(bundle)
    Game.bundle = bundle
    Game.clips = {}
    for _, name in ipairs({ "paint", "pick", "jingle" }) do Game.clips[name] = bundle:LoadAsset(name, AudioClip) end
    buildToy(bundle)
    buildUi()
    Game.Repaint()
    ctx.OnUpdate(update)
  end)
end

return Game
