-- Small builders for the menu's and the games' UI: a canvas, rectangles, labels and buttons.
local Ui = {}

-- Everything is laid out for a 1280 by 720 screen. A screen narrower than that matches its width and a wider one
-- its height, so the whole layout is always on it: a tall phone gets room above and below, never cut-off sides.
local DESIGN_W, DESIGN_H = 1280, 720

function Ui.MatchesHeight(width, height)
  return (width or Screen.Width) * DESIGN_H >= (height or Screen.Height) * DESIGN_W
end

-- How many times taller than the design's shape the screen is: 1 on a 16:9 screen or a wider one.
function Ui.Tallness() return math.max(1, DESIGN_W * Screen.Height / (DESIGN_H * Screen.Width)) end

-- The canvas's size in layout units, on this screen or on one of the given size.
function Ui.CanvasSize(width, height)
  width, height = width or Screen.Width, height or Screen.Height
  if Ui.MatchesHeight(width, height) then return width * DESIGN_H / height, DESIGN_H end
  return DESIGN_W, height * DESIGN_W / width
end

function Ui.Canvas(name, order)
  local go = SceneObject.New(name)
  local rect = go:AddComponent(RectTransform)
  local canvas = go:AddComponent(Canvas)
  canvas.SortingOrder = order or 10
  local scaler = go:AddComponent(CanvasScaler)
  scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize
  scaler.ReferenceResolution = Vector2.New(DESIGN_W, DESIGN_H)
  scaler.MatchWidthOrHeight = Ui.MatchesHeight() and 1 or 0
  go:AddComponent(GraphicRaycaster)
  return rect
end

-- A rectangle under parent: anchored at anchor (x, y in 0..1), placed at x, y from it, w by h pixels.
function Ui.Rect(name, parent, ax, ay, x, y, w, h)
  local rect = SceneObject.New(name):AddComponent(RectTransform)
  rect:SetParent(parent, false)
  rect.AnchorMin = Vector2.New(ax, ay)
  rect.AnchorMax = Vector2.New(ax, ay)
  rect.AnchoredPosition = Vector2.New(x, y)
  rect.SizeDelta = Vector2.New(w, h)
  return rect
end

function Ui.Fill(name, parent)
  local rect = SceneObject.New(name):AddComponent(RectTransform)
  rect:SetParent(parent, false)
  rect.AnchorMin = Vector2.New(0, 0)
  rect.AnchorMax = Vector2.New(1, 1)
  rect.SizeDelta = Vector2.New(0, 0)
  return rect
end

-- A picture drawn for the design's shape covering the whole canvas: cut at the sides or the top, never stretched.
function Ui.Cover(name, parent, sprite)
  local w, h = Ui.CanvasSize()
  local scale = math.max(w / DESIGN_W, h / DESIGN_H)
  local rect = Ui.Rect(name, parent, 0.5, 0.5, 0, 0, DESIGN_W * scale, DESIGN_H * scale)
  Ui.Image(rect, sprite)
  return rect
end

-- A game's backdrop picture, drawn for the design's shape, on a screen of another shape: where the camera shows more
-- than the picture (above and below on a taller screen, at the sides on a wider one) its edge rows, columns and
-- corner pixels are drawn on outwards to the edge of the view, so no bare band shows. The picture's object has no
-- parent; sides (optional, a set of "top", "bottom", "left", "right") limits the sides extended.
function Ui.ExtendToView(renderer, sides)
  local camera, sprite, t = Camera.Main, renderer.Sprite, renderer.Transform
  local halfH = camera.OrthographicSize
  local halfW = halfH * Screen.Width / Screen.Height
  local eye, at, scale, bounds = camera.Transform.Position, t.Position, t.LocalScale, sprite.Bounds
  local left, right = at.X + bounds.min.X * scale.X, at.X + bounds.max.X * scale.X
  local bottom, top = at.Y + bounds.min.Y * scale.Y, at.Y + bounds.max.Y * scale.Y
  local r, ppu = sprite.TextureRect, sprite.PixelsPerUnit
  -- How far the view reaches past each edge (world units, a little more so no seam shows); 0 where it does not.
  local function past(side, amount)
    if (sides and not sides[side]) or amount <= 0.001 then return 0 end
    return amount + 0.01
  end
  local up, down = past("top", eye.Y + halfH - top), past("bottom", bottom - eye.Y + halfH)
  local east, west = past("right", eye.X + halfW - right), past("left", left - eye.X + halfW)
  -- The texture's pixels along one axis for a band: the picture's own span, or its first or last pixel.
  local columns = { [0] = { r.x, r.width }, [-1] = { r.x, 1 }, [1] = { r.xMax - 1, 1 } }
  local rows = { [0] = { r.y, r.height }, [-1] = { r.y, 1 }, [1] = { r.yMax - 1, 1 } }
  local spans = { x = { [-1] = { left, west }, [0] = { left, right - left }, [1] = { right, east } },
    y = { [-1] = { bottom, down }, [0] = { bottom, top - bottom }, [1] = { top, up } } }
  for i = -1, 1 do
    for j = -1, 1 do
      local x, w = spans.x[i][1], spans.x[i][2]
      local y, h = spans.y[j][1], spans.y[j][2]
      if (i ~= 0 or j ~= 0) and w > 0 and h > 0 then
        local c, rw = columns[i][1], columns[i][2]
        local rr, rh = rows[j][1], rows[j][2]
        local strip = SceneObject.New(renderer.SceneObject.Name .. "Edge" .. i .. j):AddComponent(SpriteRenderer)
        -- Bands to the left or below grow from their far corner back to the picture's edge.
        strip.Sprite = Sprite.Create(sprite.Texture, Rect.New(c, rr, rw, rh), Vector2.New(i == -1 and 1 or 0, j == -1 and 1 or 0), ppu)
        strip.SortingOrder = renderer.SortingOrder
        strip.Color = renderer.Color
        strip.Transform.Position = Vector3.New(i == -1 and left or x, j == -1 and bottom or y, at.Z)
        strip.Transform.LocalScale = Vector3.New(w * ppu / rw, h * ppu / rh, 1)
      end
    end
  end
end

function Ui.Image(rect, sprite, colour)
  local image = rect.SceneObject:AddComponent(Image)
  if sprite then image.Sprite = sprite end
  if colour then image.Color = colour end
  image.RaycastTarget = false
  return image
end

function Ui.Label(rect, text, size, colour)
  local label = rect.SceneObject:AddComponent(Label)
  label.Text = text
  label.FontSize = size
  label.Alignment = TextAnchor.MiddleCenter
  label.Color = colour or Color.New(0.3, 0.22, 0.42, 1)
  label.RaycastTarget = false
  return label
end

-- A button: the picture (or colour) and an optional caption; onClick runs on a tap.
function Ui.Button(name, parent, ax, ay, x, y, w, h, sprite, colour, caption, size, onClick)
  local rect = Ui.Rect(name, parent, ax, ay, x, y, w, h)
  local image = Ui.Image(rect, sprite, colour)
  image.RaycastTarget = true
  local button = rect.SceneObject:AddComponent(Button)
  button.OnClick:AddListener(onClick)
  local label
  if caption then label = Ui.Label(Ui.Fill("Caption", rect.Transform), caption, size or 32, Color.New(1, 1, 1, 1)) end
  return rect, button, label
end

-- A choice of a palette: a raw image (a texture, tinted by colour when given) that runs onClick on a tap, with a
-- ring around it that is hidden until the choice is made (ring.SceneObject:SetActive).
function Ui.Choice(name, parent, ax, ay, x, y, size, texture, colour, ringTexture, onClick)
  local rect = Ui.Rect(name, parent, ax, ay, x, y, size, size)
  local image = rect.SceneObject:AddComponent(RawImage)
  image.Texture = texture
  if colour then image.Color = colour end
  rect.SceneObject:AddComponent(Button).OnClick:AddListener(onClick)
  local ring = Ui.Rect("Ring", rect.Transform, 0.5, 0.5, 0, 0, size * 1.18, size * 1.18).SceneObject:AddComponent(RawImage)
  ring.Texture = ringTexture
  ring.Color = Color.New(0.3, 0.22, 0.42, 1)
  ring.RaycastTarget = false
  ring.SceneObject:SetActive(false)
  return rect, image, ring
end

-- A win's label: the text pops in.
function Ui.Cheer(label, text)
  label.Text = text
  label.Transform.LocalScale = Vector3.New(0.1, 0.1, 1)
  TransformTweens.TweenScale(label.Transform, 1, 0.6):SetEase(Ease.OutBack)
end

return Ui
