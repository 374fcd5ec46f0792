-- `./run test-content content`: the menu through the launch chain; Shapes home (shipped) played to its win, home
-- through the loading page, then Pop the balloons downloaded from the content server and played.
local function tile(name)
  for _, g in ipairs(Menu.games) do if g.name == name then return g end end
end

local function menuReady() return Menu and Menu.root and tile("balloons").tile ~= nil end

if Test.restart == 0 then
  Test.WaitUntil(menuReady, 1800, "the menu shows its tiles")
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
  Test.Tap(Test.Centre(tile("balloons").tile.rect))
  Test.Frames(2)
  Test.Check("the tile shows the download", Menu.state.balloons == "downloading" or Menu.state.balloons == "installed")
  Test.WaitUntil(function() return BalloonsGame and BalloonsGame.label end, 1800, "Pop the balloons downloads and starts")
  Test.Check("Pop the balloons is installed", AppUpdateAndDownloader.Instance:IsAppIsInstalled("balloons"))
end
