-- LÖVE config for the start-up benchmark: the app's window (1280x720, vsync off) and sound on, as the app's launch
-- page has its music.
function love.conf(t)
  t.window.title = "first-frame"
  t.window.width = 1280
  t.window.height = 720
  t.window.vsync = 0
  t.modules.joystick = false
  t.modules.physics = false
  t.modules.video = false
end
