-- `./run test-content content`: Colour the sun downloaded from the content server and coloured with scripted
-- drags to its well done, then home through the loading page: the picture is still coloured on the way back in, until
-- "start again" clears it.
local function tile(name)
  for _, g in ipairs(Menu.games) do if g.name == name then return g end end
end

local function menuReady() return Menu and Menu.root and tile("balloons").tile ~= nil end

local function enterColouring()
  Test.WaitUntil(menuReady, 1800, "the menu shows its tiles")
  Test.Tap(Test.Centre(Menu.right))
  Test.Frames(40)
  Test.Tap(Test.Centre(tile("colouring").tile.rect))
  Test.WaitUntil(function() return ColouringGame and ColouringGame.replayed end, 1800, "Colour the sun starts")
end

local function screen(x, y, on)
  local p = Camera.Main:WorldToScreenPoint((on or ColouringGame.painter).Transform:TransformPoint(Vector3.New(x, y, 0)))
  return p.X, p.Y
end

-- The flower's kept scribble lies across its top half, in its own units (the canvas is 3 units square).
local function scribbledAcrossTop(strokes)
  local s = strokes[1]
  if #strokes ~= 1 or #s.points < 10 then return false end
  for _, p in ipairs(s.points) do
    if math.abs(p[1]) > 1.25 or math.abs(p[2] - 0.8) > 0.01 then return false end
  end
  return s.points[1][1] < -1.1 and s.points[#s.points][1] > 1.1
end

if Test.restart == 0 then
  enterColouring()
  -- The paper is narrower than a 16:9 view: its edge columns are drawn on out to both sides of the screen.
  local leftEdge = Camera.Main:ScreenToWorldPoint(Vector3.New(0, Screen.Height / 2, 10))
  local rightEdge = Camera.Main:ScreenToWorldPoint(Vector3.New(Screen.Width, Screen.Height / 2, 10))
  local paper, west, east = SceneObject.Find("paper"), SceneObject.Find("paperEdge-10"), SceneObject.Find("paperEdge10")
  local paperBounds = paper and paper:GetComponent(SpriteRenderer).Bounds
  local westBounds = west and west:GetComponent(SpriteRenderer).Bounds
  local eastBounds = east and east:GetComponent(SpriteRenderer).Bounds
  Test.Check("the paper reaches both sides of the screen", paperBounds and westBounds and eastBounds
    and paperBounds.min.X > leftEdge.X + 1 and westBounds.min.X <= leftEdge.X and eastBounds.max.X >= rightEdge.X
    and math.abs(westBounds.max.X - paperBounds.min.X) < 0.02 and math.abs(eastBounds.min.X - paperBounds.max.X) < 0.02)
  Test.Check("the page starts uncoloured", ColouringGame.checker.Progress < 0.05)
  -- A scribble across the flower goes to the flower's painter, whatever colour is picked, and colours none of the sun.
  local x1, y1 = screen(-1.2, 0.8, ColouringGame.flower)
  local x2, y2 = screen(1.2, 0.8, ColouringGame.flower)
  Test.Drag(x1, y1, x2, y2)
  Test.Frames(2)
  Test.Check("the scribble goes to the flower where the finger went", scribbledAcrossTop(ColouringGame.flowerStrokes))
  Test.Check("the scribble on the flower colours nothing of the sun", ColouringGame.checker.Progress < 0.01
    and #ColouringGame.strokes == 0)
  -- The scribble brush paints the beams beyond the lines' canvas (3 units from the sun's middle), where the line
  -- brush cannot reach; it counts nothing, and the button swaps back.
  Test.Tap(Test.Centre(ColouringGame.brushButton))
  Test.Frames(2)
  Test.Check("the brush button swaps to scribble", ColouringGame.brush == "scribble" and ColouringGame.brushLabel.Text == "Scribble")
  x1, y1 = screen(-1, 3.3, ColouringGame.beams)
  x2, y2 = screen(1, 3.3, ColouringGame.beams)
  Test.Drag(x1, y1, x2, y2)
  Test.Frames(2)
  local beam = ColouringGame.beamStrokes[1]
  Test.Check("the scribble brush paints beyond the lines", #ColouringGame.beamStrokes == 1 and #beam.points >= 10
    and math.abs(beam.points[1][2] - 3.3) < 0.01 and #ColouringGame.strokes == 0 and ColouringGame.checker.Progress < 0.01)
  Test.Tap(Test.Centre(ColouringGame.brushButton))
  Test.Frames(2)
  Test.Check("and back to the lines", ColouringGame.brush == "lines" and ColouringGame.brushLabel.Text == "In the lines"
    and #ColouringGame.beamStrokes == 1)
  local function pick(i)
    local p = Camera.Main:WorldToScreenPoint(ColouringGame.swatches[i].Transform.Position)
    Test.Tap(p.X, p.Y)
    Test.Frames(2)
  end
  -- The eraser takes paint away but never counts as colouring.
  pick(#ColouringGame.swatches)
  Test.Check("the eraser is picked", ColouringGame.painter.isErase)
  local ex1, ey1 = screen(-2, 0)
  local ex2, ey2 = screen(2, 0)
  Test.Drag(ex1, ey1, ex2, ey2)
  Test.Frames(2)
  Test.Check("erasing colours nothing", ColouringGame.checker.Progress < 0.05 and not ColouringGame.done)
  pick(3)
  local red = ColouringGame.painter.penColor
  Test.Check("red is picked", not ColouringGame.painter.isErase and red.R > 0.9 and red.G < 0.5)
  pick(1)
  -- Yellow, row after row across the sun (radius 2.4 on the 6-unit canvas).
  local y = -2.4
  while y <= 2.4 and not ColouringGame.done do
    local x1, y1 = screen(-2.5, y)
    local x2, y2 = screen(2.5, y)
    Test.Drag(x1, y1, x2, y2)
    Test.Frames(2)
    if y > 0 and y <= 0.15 then
      Test.Check("half way: progress between", ColouringGame.checker.Progress > 0.3 and ColouringGame.checker.Progress < 0.8)
    end
    y = y + 0.15
  end
  Test.Check("the sun is coloured: well done", ColouringGame.done and ColouringGame.checker.Progress >= 0.95)
  Test.Check("the picture went to the album", ColouringGame.savedTo ~= nil and ColouringGame.savedTo ~= "")
  Test.Frames(20)
  Test.Tap(Test.Centre(SceneObject.Find("Home").Transform))
  Test.Frames(600)
  Test.Check("home goes back through the loading page", false)
else
  enterColouring()
  -- Back through the loading page, the banner advert is up: every colour and the eraser sit above it.
  local banner = PluginManager.Instance.adsPlugin:GetBannerSize()
  local lowest = math.huge
  for _, s in ipairs(ColouringGame.swatches) do
    local p = s.Transform.Position
    lowest = math.min(lowest, Camera.Main:WorldToScreenPoint(Vector3.New(p.X, p.Y - 0.5, 0)).Y)
  end
  Test.Check("the palette sits above the banner advert", banner.Y > 0 and lowest > banner.Y)
  Test.Check("the strokes are kept", #ColouringGame.strokes > 10)
  Test.Check("the flower's scribble and the beams are kept", scribbledAcrossTop(ColouringGame.flowerStrokes)
    and #ColouringGame.beamStrokes == 1)
  Test.Check("the picture is still coloured after coming back", ColouringGame.done and ColouringGame.checker.Progress >= 0.95)
  Test.Frames(30)
  -- Start again: a clean page, nothing kept; the tap on the button paints nothing.
  Test.Tap(Test.Centre(ColouringGame.startAgain))
  Test.Frames(2)
  local db = SQLite.Instance
  Test.Check("start again clears the progress and the kept strokes", ColouringGame.checker.Progress < 0.01
    and not ColouringGame.done and #ColouringGame.strokes == 0 and ColouringGame.label.Text == "0%"
    and db:GetValue("colouring", "strokes", "none") == "none" and not db:GetValue("colouring", "done", false))
  Test.Check("start again forgets the flower's scribble and the beams", #ColouringGame.flowerStrokes == 0
    and #ColouringGame.beamStrokes == 0 and db:GetValue("colouring", "flower", "none") == "none"
    and db:GetValue("colouring", "beams", "none") == "none")
  local x1, y1 = screen(-2.5, 0)
  local x2, y2 = screen(2.5, 0)
  Test.Drag(x1, y1, x2, y2)
  Test.Frames(2)
  Test.Check("after starting again one stroke colours a little of the whole sun", #ColouringGame.strokes == 1
    and ColouringGame.checker.Progress > 0.02 and ColouringGame.checker.Progress < 0.3 and not ColouringGame.done)
end
