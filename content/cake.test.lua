-- `./run test-content content`: Squish the cake downloaded from the content server and played: a press squishes
-- the soft cake and it springs back; after a colour or pattern is picked, a tap fills the part under the finger;
-- every part filled is the win, and the cake is still filled after the way home.
local function tile(name)
  for _, g in ipairs(Menu.games) do if g.name == name then return g end end
end

local function enterCake()
  Test.WaitUntil(function() return Menu and Menu.root and tile("cake").tile ~= nil end, 1800, "the menu shows its tiles")
  -- Two tiles a page: the sixth game is on the third page.
  for _ = 1, 2 do
    Test.Tap(Test.Centre(Menu.right))
    Test.Frames(40)
  end
  Test.Tap(Test.Centre(tile("cake").tile.rect))
  Test.WaitUntil(function() return CakeGame and CakeGame.ready end, 1800, "Squish the cake downloads and its grid is built")
end

if Test.restart == 1 then
  enterCake()
  local same = true
  for i, part in ipairs(CakeGame.parts) do same = same and part.filled and part.choice == ({ 1, 1, 7, 7, 3 })[i] end
  Test.Check("after the way home every part is filled again with its own choice", same and CakeGame.done)
  Test.Frames(30)
  return
end

Test.WaitUntil(function() return Menu and Menu.root and tile("cake").tile ~= nil end, 1800, "the menu shows its tiles")
Test.Check("Squish the cake is still to get", Menu.state.cake == "missing")
enterCake()
Test.Check("Squish the cake is installed", AppUpdateAndDownloader.Instance:IsAppIsInstalled("cake"))

local function screenOf(x, y)
  local p = Camera.Main:WorldToScreenPoint(CakeGame.grid.Transform:TransformPoint(Vector3.New(x, y, 0)))
  return p.X, p.Y
end
-- Points on the parts, in the grid's units (7.2 units across, the picture's centre at 0, 0).
local PLATE, BOTTOM, TOP, CANDLE, FLAME = { 0, -2.7 }, { -1.5, -1.3 }, { 1, 0.5 }, { 0, 1.6 }, { 0, 2.78 }

local deformer = CakeGame.grid.deformer
local rest = deformer.originalVertices
local function displacement()
  local most, now = 0, deformer.displacedVertices
  for i = 1, #rest do most = math.max(most, (now[i] - rest[i]).magnitude) end
  return most
end

-- A press before anything is picked squishes the cake but fills nothing.
local x, y = screenOf(BOTTOM[1], BOTTOM[2])
Test.Down(x, y)
Test.Frames(20)
Test.Check("a held press pushes the cake in", CakeGame.grid.isPressed and displacement() > 0.1)
Test.Up()
Test.Frames(2)
Test.Check("nothing fills before a colour is picked", CakeGame.filledCount == 0 and not CakeGame.touchSurface.RaycastTarget)
Test.Frames(120)
Test.Check("let go, the cake springs back", not CakeGame.grid.isPressed and displacement() < 0.02)

local function pick(i)
  Test.Tap(Test.Centre(CakeGame.buttons[i].rect))
  Test.Frames(2)
end
local function tap(point)
  Test.Tap(screenOf(point[1], point[2]))
  Test.Frames(3)
end

pick(1)
Test.Check("a colour is picked: the cake takes touches", CakeGame.choice == 1 and CakeGame.touchSurface.RaycastTarget
  and CakeGame.drawOn.penColor.R > 0.9)
tap(PLATE)
Test.Check("a tap fills the part under it", CakeGame.parts[1].filled and CakeGame.filledCount == 1)
-- A second tap at once fills its part beside the first, still growing.
tap(BOTTOM)
Test.Check("a tap while a fill grows fills its own part too", CakeGame.parts[2].filled and CakeGame.filledCount == 2)
Test.Frames(30)
local offCake = { screenOf(-3.5, 3.3) }
Test.Tap(offCake[1], offCake[2])
Test.Frames(25)
Test.Check("a tap beside the cake fills nothing", CakeGame.filledCount == 2)
pick(7)
Test.Check("a pattern is picked", CakeGame.choice == 7 and CakeGame.drawOn.drawOnTex ~= nil)
for _, point in ipairs({ TOP, CANDLE }) do
  tap(point)
  Test.Frames(25)
end
Test.Check("four parts are not yet a win", CakeGame.filledCount == 4 and not CakeGame.done)
pick(3)
tap(FLAME)
Test.Check("every part filled: well done", CakeGame.done and CakeGame.filledCount == 5)
Test.Frames(60)
Test.Tap(Test.Centre(SceneObject.Find("Home").Transform))
Test.Frames(600)
Test.Check("home goes back through the loading page", false)
