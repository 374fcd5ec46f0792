-- LÖVE config for the particle benchmark (see main.lua): 1280x720 window, vsync off, no audio.
function love.conf(t)
  t.window.title = "particles"
  t.window.width = 1280
  t.window.height = 720
  t.window.vsync = 0
  t.modules.audio = false
  t.modules.sound = false
  t.modules.joystick = false
  t.modules.physics = false
  t.modules.video = false
end
