-- `./run test-content content`: the menu through the launch chain; Shapes home (shipped) played to its win, home
-- through the loading page, then Pop the balloons downloaded from the content server and played, then a swipe to the
-- second page and the Xylophone.
local Ui = require("Menu/Ui")

local function tile(name)
  for _, g in ipairs(Menu.games) do if g.name == name then return g end end
end

local function menuReady() return Menu and Menu.root and tile("balloons").tile ~= nil end

if Test.restart == 0 then
  Test.WaitUntil(menuReady, 1800, "the menu shows its tiles")
  -- Both tiles of a page clear the title, the page dots and the arrows, on a wide, a 4:3 and a tall screen.
  for _, size in ipairs({ { 1280, 720 }, { 2560, 1080 }, { 1024, 768 }, { 1080, 1350 }, { 720, 1280 } }) do
    local w, h = Ui.CanvasSize(size[1], size[2])
    local fits = true
    for slot = 0, 1 do
      local x, y, scale = Menu.TilePlace(slot, h)
      fits = fits and math.abs(x) + 230 * scale <= w / 2 - 120 and math.abs(y) + 210 * scale <= h / 2 - 115
    end
    Test.Check("the tiles fit a " .. size[1] .. "x" .. size[2] .. " screen", fits)
  end
  Test.Check("Shapes home ships with the app", Menu.state.dragshapes == "installed")
  Test.Check("Pop the balloons is still to get", Menu.state.balloons == "missing")
  Test.Tap(Test.Centre(tile("dragshapes").tile.rect))
  Test.WaitUntil(function() return DragshapesGame and #DragshapesGame.shapes == 4 end, 600, "Shapes home starts")
  local function screen(x, y)
    local p = Camera.Main:WorldToScreenPoint(Vector3.New(x, y, 0))
    return p.X, p.Y
  end
  for _, s in ipairs(DragshapesGame.shapes) do
    local x1, y1 = screen(s.fromX, s.fromY)
    local x2, y2 = screen(s.homeX, s.homeY)
    Test.Drag(x1, y1, x2, y2)
    Test.Frames(30)
  end
  Test.Check("every shape is home: well done", DragshapesGame.done)
  Test.Tap(Test.Centre(SceneObject.Find("Home").Transform))
  Test.Frames(600)
  Test.Check("home goes back through the loading page", false)
elseif Test.restart == 1 then
  Test.WaitUntil(menuReady, 1200, "the menu is back")
  Test.Check("the menu is back after the loading page", Menu.root ~= nil)
  -- What a finger needs is under nothing else: the arrow beside the tiles, the page dots above the banner advert
  -- that the loading page put up.
  local banner = PluginManager.Instance.adsPlugin:GetBannerSize()
  local _, dotsY = Test.Centre(Menu.indicator.Transform)
  Test.Check("the page dots sit above the banner advert", banner.Y > 0 and dotsY - 13 * Screen.Height / 720 > banner.Y)
  local arrowX, arrowY = Test.Centre(Menu.right.Transform)
  local uncovered = true
  for _, g in ipairs(Menu.games) do
    local rect = g.tile.rect
    for _, dx in ipairs({ -50, 0, 50 }) do
      if RectTransformUtility.RectangleContainsScreenPoint(rect, Vector2.New(arrowX + dx, arrowY), nil) then uncovered = false end
    end
  end
  Test.Check("the page arrow covers no tile", uncovered)
  Test.Tap(Test.Centre(tile("balloons").tile.rect))
  Test.Frames(2)
  Test.Check("the tile shows the download", Menu.state.balloons == "downloading" or Menu.state.balloons == "installed")
  Test.WaitUntil(function() return BalloonsGame and BalloonsGame.label end, 1800, "Pop the balloons downloads and starts")
  Test.Check("Pop the balloons is installed", AppUpdateAndDownloader.Instance:IsAppIsInstalled("balloons"))
  -- Tap whichever balloon is up until ten are popped.
  for _ = 1, 200 do
    if BalloonsGame.done then break end
    for _, b in ipairs(BalloonsGame.balloons) do
      if not b.popped and not b.gone then
        local p = b.renderer.Transform.Position
        local s = Camera.Main:WorldToScreenPoint(Vector3.New(p.X, p.Y + 0.4, 0))
        if s.Y > 40 then Test.Tap(s.X, s.Y) break end
      end
    end
    Test.Frames(3)
  end
  Test.Check("ten balloons popped: well done", BalloonsGame.done and BalloonsGame.popped == 10)
  Test.Tap(Test.Centre(SceneObject.Find("Home").Transform))
  Test.Frames(600)
  Test.Check("home goes back through the loading page again", false)
elseif Test.restart == 2 then
  Test.WaitUntil(menuReady, 1200, "the menu is back again")
  Test.Check("the balloons stay installed", Menu.state.balloons == "installed")
  -- A quick swipe to the left that starts on a tile turns the page and does not tap the tile.
  local x, y = Test.Centre(tile("balloons").tile.rect)
  Test.Drag(x, y, x - 300, y, 6)
  Test.Frames(40)
  Test.Check("a swipe turns to the second page, with more to come", Menu.page == 1 and Menu.indicator.shownPage == 1
    and Menu.left.SceneObject.ActiveSelf and Menu.right.SceneObject.ActiveSelf and BalloonsGame == nil)
  Test.Check("the second page's tiles are on the screen", math.abs(Test.Centre(tile("xylophone").tile.rect) - x + 520) < 2)
  Test.Tap(Test.Centre(tile("xylophone").tile.rect))
  Test.WaitUntil(function() return XylophoneGame and #XylophoneGame.bars == 8 end, 1800, "the Xylophone downloads and starts")
  for _, bar in ipairs(XylophoneGame.bars) do
    local p = Camera.Main:WorldToScreenPoint(bar.renderer.Transform.Position)
    Test.Tap(p.X, p.Y)
  end
  Test.Check("every bar plays its note, low to high", table.concat(XylophoneGame.played, ",") == "1,2,3,4,5,6,7,8")
  Test.Frames(60)
  Test.Check("every bar played: the xylophone cheers", XylophoneGame.done and XylophoneGame.label.Text == "Well done!"
    and XylophoneGame.run == nil)
  Test.Tap(Test.Centre(SceneObject.Find("Home").Transform))
  Test.Frames(600)
  Test.Check("home from the Xylophone goes back through the loading page", false)
else
  Test.WaitUntil(menuReady, 1200, "the menu is back from the Xylophone")
  local x = Test.Centre(tile("xylophone").tile.rect)
  Test.Check("back from a game, the menu shows the page it was started from", Menu.page == 1
    and Menu.indicator.shownPage == 1 and math.abs(x - Screen.Width / 2 + 260 * Screen.Height / 720) < 2)
end
