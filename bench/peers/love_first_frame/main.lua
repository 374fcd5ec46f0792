-- LÖVE peer of the "startup" benchmark: what a launch page's first frame holds (a background, a logo picture made
-- at start, a line of text), drawn once and presented; then it prints
--   first frame
-- and quits. The benchmark times process start to that line and to the exit.
function love.run()
  local logo = love.graphics.newImage((function()
    local d = love.image.newImageData(256, 256)
    d:mapPixel(function(x, y)
      local dx, dy = (x - 127.5) / 128, (y - 127.5) / 128
      return 1, 0.8, 0.2, (dx * dx + dy * dy) < 1 and 1 or 0
    end)
    return d
  end)())
  return function()
    love.event.pump()
    love.graphics.origin()
    love.graphics.clear(0.55, 0.8, 0.95, 1)
    love.graphics.draw(logo, 512, 160)
    love.graphics.print("Tap to continue, you agree to the terms of use and the privacy policy.", 400, 560)
    love.graphics.present()
    io.write("first frame\n")
    io.flush()
    return 0
  end
end
