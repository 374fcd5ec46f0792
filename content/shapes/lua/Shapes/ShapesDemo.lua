-- Shapes onto their holes. Three coloured shapes wait on the left, their dark holes on the right; a finger carries a
-- shape (it grows a little and draws above the others), a hole lights up while the shape is over it, and a shape let
-- go over its own hole snaps in; anywhere else it flies back home. When all three are in, they give a little hop.
-- The pictures are drawn here, so the demo needs no assets: ShapesDemo.Start() builds the whole scene.

local ShapesDemo = {}

local HoleLayer = 8
local Pixels, PixelsPerUnit = 96, 64
local HoleTint, HoleLit = Color.New(0.3, 0.27, 0.35, 1), Color.New(0.55, 0.5, 0.62, 1)

local Kinds = {
  { name = "Circle", colour = Color.New(0.95, 0.35, 0.3, 1), home = { X = -5, Y = 2.6 }, hole = { X = 4.5, Y = -2.2 } },
  { name = "Square", colour = Color.New(0.25, 0.6, 0.95, 1), home = { X = -5, Y = 0 }, hole = { X = 4.5, Y = 2.6 } },
  { name = "Triangle", colour = Color.New(0.98, 0.78, 0.2, 1), home = { X = -5, Y = -2.6 }, hole = { X = 4.5, Y = 0 } },
}

-- Whether texel (x, y) of a Pixels x Pixels picture lies inside the shape.
local function inside(name, x, y)
  local u, v = (x + 0.5) / Pixels * 2 - 1, (y + 0.5) / Pixels * 2 - 1
  if name == "Circle" then return u * u + v * v <= 0.9 end
  if name == "Square" then return math.abs(u) <= 0.85 and math.abs(v) <= 0.85 end
  return v >= -0.8 and math.abs(u) <= (0.9 - v) * 0.55
end

local function picture(name)
  local texture = Texture2D.New(Pixels, Pixels)
  local clear, white = Color.New(0, 0, 0, 0), Color.New(1, 1, 1, 1)
  for y = 0, Pixels - 1 do
    for x = 0, Pixels - 1 do texture:SetPixel(x, y, inside(name, x, y) and white or clear) end
  end
  texture:Apply()
  return Sprite.Create(texture, Rect.New(0, 0, Pixels, Pixels), { X = 0.5, Y = 0.5 }, PixelsPerUnit)
end

-- The collider of a shape; a hole's is smaller, so a shape must be fairly well over it to fit.
local function outline(go, name, scale)
  local half = Pixels / PixelsPerUnit / 2 * scale
  if name == "Circle" then
    go:AddComponent(CircleCollider2D).Radius = half * 0.95
  elseif name == "Square" then
    go:AddComponent(BoxCollider2D).Size = { X = half * 1.7, Y = half * 1.7 }
  else
    go:AddComponent(PolygonCollider2D).Points = { { X = -half * 0.94, Y = -half * 0.8 }, { X = half * 0.94, Y = -half * 0.8 }, { X = 0, Y = half * 0.9 } }
  end
end

local function sprite(name, sprite, colour, at, order)
  local go = SceneObject.New(name)
  go.Transform.Position = at
  local renderer = go:AddComponent(SpriteRenderer)
  renderer.Sprite = sprite
  renderer.Color = colour
  renderer.SortingOrder = order
  return go, renderer
end

local function camera()
  if Camera.Main then return Camera.Main end
  local go = SceneObject.New("Main Camera")
  go.Tag = "MainCamera"
  go.Transform.Position = { X = 0, Y = 0, Z = -10 }
  local eye = go:AddComponent(Camera)
  eye.Orthographic = true
  eye.OrthographicSize = 4.5
  eye.ClearFlags = CameraClearFlags.SolidColor
  eye.BackgroundColor = Color.New(0.99, 0.95, 0.86, 1)
  return eye
end

local function hop(shapes)
  for _, shape in ipairs(shapes) do
    shape.go.Transform:TweenScale(1.25, 0.2):SetLoops(2, LoopType.Yoyo)
  end
end

function ShapesDemo.Start()
  camera()
  local shapes, holes = {}, {}
  ShapesDemo.shapes, ShapesDemo.placed = shapes, 0
  for _, kind in ipairs(Kinds) do
    local look = picture(kind.name)
    local hole, holeRenderer = sprite(kind.name .. "Hole", look, HoleTint, { X = kind.hole.X, Y = kind.hole.Y, Z = 1 }, 0)
    hole.Layer = HoleLayer
    outline(hole, kind.name, 0.7)
    holes[hole.Name] = holeRenderer

    local go = sprite(kind.name, look, kind.colour, { X = kind.home.X, Y = kind.home.Y, Z = 0 }, 1)
    outline(go, kind.name, 1)
    local drag = go:AddComponent(SpriteDrag)
    drag.sendHoverEvent = true
    drag.dropRayCastMask = LayerMask.Of({ HoleLayer })
    drag.dragChangeScale = 1.15
    drag.dragChangeOrder = 10
    drag.backDuring = 0.35
    drag.tweenEase = Ease.OutQuad
    local shape = { name = kind.name, go = go, drag = drag, placed = false }
    shapes[#shapes + 1] = shape

    local function light(lit)
      for name, renderer in pairs(holes) do renderer.Color = (name == lit) and HoleLit or HoleTint end
    end
    drag.OnHoverColliderAction:Add(function(_, found) light(found[1].SceneObject.Name) end)
    drag.OnHoverColliderOutAction:Add(function() light(nil) end)
    drag.OnDropColliderAction:Add(function(_, found)
      local target = found[1].SceneObject
      if target.Name ~= kind.name .. "Hole" then return end
      shape.placed = true
      go.Transform:TweenPosition({ X = target.Transform.Position.X, Y = target.Transform.Position.Y, Z = 0 }, 0.15)
      ShapesDemo.placed = ShapesDemo.placed + 1
      if ShapesDemo.placed == #Kinds then hop(shapes) end
    end)
    drag.OnEndDragAction:Add(function()
      light(nil)
      -- Placed shapes stay; anything else goes home. canDrag is read after the tween has started, so set it last.
      if shape.placed then drag.canDrag = false else drag:BackPosition(SpriteDrag.DragBackEffect.TweenPosition) end
    end)
  end
  return shapes
end

return ShapesDemo
