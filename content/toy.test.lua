-- `./run test-content content`: Paint the spinning top downloaded from the content server and played: strokes on
-- the toy paint it, a drag beside it turns it, and painted all round (turned four times) it is a win; the strokes
-- are painted again after the way home.
local function tile(name)
  for _, g in ipairs(Menu.games) do if g.name == name then return g end end
end

local function enterToy()
  Test.WaitUntil(function() return Menu and Menu.root and tile("toy").tile ~= nil end, 1800, "the menu shows its tiles")
  -- Two tiles a page: the seventh game is on the fourth page.
  for _ = 1, 3 do
    Test.Tap(Test.Centre(Menu.right))
    Test.Frames(40)
  end
  Test.Tap(Test.Centre(tile("toy").tile.rect))
  Test.WaitUntil(function() return ToyGame and ToyGame.painter and ToyGame.painter.isInited end, 1800,
    "Paint the spinning top downloads and starts")
end

if Test.restart == 1 then
  enterToy()
  local banner = PluginManager.Instance.adsPlugin:GetBannerSize()
  local _, hintY = Test.Centre(ToyGame.hint.Transform)
  Test.Check("the hint sits above the banner advert", banner.Y > 0 and hintY - 30 * Screen.Height / 720 > banner.Y)
  Test.Check("after the way home the strokes are painted again: still done", #ToyGame.strokes > 50
    and ToyGame.progress >= 0.9 and ToyGame.done and ToyGame.yaw == 0 and not ToyGame.hint.SceneObject.ActiveSelf)
  Test.Frames(30)
  return
end

Test.WaitUntil(function() return Menu and Menu.root and tile("toy").tile ~= nil end, 1800, "the menu shows its tiles")
Test.Check("Paint the spinning top is still to get", Menu.state.toy == "missing")
enterToy()
Test.Frames(5)
local mesh = ToyGame.toy:GetComponent(MeshFilter).SharedMesh
Test.Check("the toy is the mesh turned at build time, seen in perspective", mesh.VertexCount == 18 * 49
  and #mesh.UV == mesh.VertexCount and not Camera.Main.Orthographic)
-- The thin handle and the tip hold half of the points in their crowded rings but little of the surface: painting
-- the body all round must be most of the progress.
local handleAndTip = 0
for i = 1, #ToyGame.ys do
  if ToyGame.ys[i] > 1.15 or ToyGame.ys[i] < -2.0 then handleAndTip = handleAndTip + ToyGame.weights[i] end
end
Test.Check("the handle and the tip count for their share of the surface, not of the points", handleAndTip / ToyGame.area < 0.15)

-- Screen points of the toy's front, in world units about its centre.
local function screen(x, y)
  local p = Camera.Main:WorldToScreenPoint(ToyGame.toy.Transform.Position + Vector3.New(x, y, 0))
  return p.X, p.Y
end

local x1, y1 = screen(-1.6, 0)
local x2, y2 = screen(1.6, 0)
Test.Drag(x1, y1, x2, y2)
Test.Frames(2)
local first = ToyGame.progress
Test.Check("a stroke across the toy paints it", first > 0.02 and first < 0.3 and ToyGame.mode == nil)

local yaw = ToyGame.yaw
local bx, by = screen(-6, -1)
Test.Drag(bx, by, bx + 200, by)
Test.Frames(2)
local turned = (yaw - ToyGame.yaw) % 360
Test.Check("a drag beside the toy turns it and paints nothing", math.abs(turned - 90) < 1 and ToyGame.progress == first)

Test.Tap(Test.Centre(ToyGame.buttons[5].rect))
Test.Frames(2)
local pen = ToyGame.painter.penColor
Test.Check("blue is picked for the pen", ToyGame.colour == 5 and pen.b > 0.9 and pen.r < 0.5)

-- Rows from the middle of the face outwards, from the tip to the handle's top, then a quarter turn, four times round.
for turn = 1, 4 do
  local y = -2.35
  while y <= 2.4 and not ToyGame.done do
    local half = math.abs(y) < 1.2 and 2.1 or 1.0
    local mx, my = screen(0, y)
    for _, side in ipairs({ -1, 1 }) do
      local ex, ey = screen(side * half, y)
      Test.Drag(mx, my, ex, ey, 8)
      Test.Frames(1)
    end
    y = y + 0.3
  end
  if turn == 2 then
    Test.Check("half way round: progress between", ToyGame.progress > 0.35 and ToyGame.progress < 0.9 and not ToyGame.done)
  end
  if not ToyGame.done then
    Test.Drag(bx, by, bx + 200, by)
    Test.Frames(2)
  end
end
Test.Check("painted all round: well done, and the hint is gone", ToyGame.done and ToyGame.progress >= 0.9
  and not ToyGame.hint.SceneObject.ActiveSelf)
Test.Frames(20)
Test.Check("the finished top spins", ToyGame.spin > 0)
Test.Frames(60)
Test.Tap(Test.Centre(SceneObject.Find("Home").Transform))
Test.Frames(600)
Test.Check("home goes back through the loading page", false)
