-- The start of the Lua logic: the menu of games. Every return from a game comes back here through the
-- loading page, which starts this runtime afresh.
Menu = require("Menu/Menu")
local Ui = require("Menu/Ui")

function Main()
  Log.Message("Main.lua: Main")
  -- A start through the loading page owns its canvas, which has done its job once this runs.
  local loading = SceneObject.Find("[MainAppLoading]")
  if loading then SceneObject.Destroy(loading) end
  -- The games are flat: one orthographic camera, ten world units from the bottom of the screen to the top (the
  -- launch scene's camera is taken over when there is one). A screen narrower than 16:9 (a phone held upright)
  -- gets more height instead, so the games' whole width stays on it.
  local c = Camera.Main
  if not c then
    local camera = SceneObject.New("Camera")
    camera.Tag = "MainCamera"
    c = camera:AddComponent(Camera)
  end
  c.Orthographic = true
  c.OrthographicSize = 5 * Ui.Tallness()
  c.ClearFlags = CameraClearFlags.SolidColor
  c.BackgroundColor = Color.New(0.85, 0.93, 1, 1)
  c.Transform.Position = Vector3.New(0, 0, -10)
  Menu.Show()
end

function OnLevelWasLoaded(sceneName)
  Log.Message("Main.lua: scene " .. tostring(sceneName))
end
