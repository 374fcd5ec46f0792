-- `./run test-content content/examples/drag`: the three shapes dragged home with the mouse finish the game.
Test.WaitUntil(function() return DragGame.shapes and #DragGame.shapes == 3 end, 600, "the shapes are out")

local function screen(x, y)
  local p = Camera.Main:WorldToScreenPoint(Vector3.New(x, y, 0))
  return p.X, p.Y
end

local function drag(shape, toX, toY)
  local x1, y1 = screen(shape.fromX, shape.fromY)
  local x2, y2 = screen(toX, toY)
  Test.Drag(x1, y1, x2, y2)
  Test.Frames(40)
end

local circle, square, star = DragGame.shapes[1], DragGame.shapes[2], DragGame.shapes[3]
drag(circle, square.homeX, square.homeY)
local function at(shape, x, y)
  local p = shape.renderer.Transform.Position
  return math.abs(p.X - x) < 0.01 and math.abs(p.Y - y) < 0.01
end
Test.Check("a shape dropped on another's outline goes back", not circle.home and DragGame.homeCount == 0 and at(circle, circle.fromX, circle.fromY))

-- Near the outline is close enough for small hands.
drag(circle, circle.homeX + 0.3, circle.homeY - 0.2)
drag(square, square.homeX - 0.2, square.homeY + 0.3)
Test.Check("two shapes home are not yet a win", DragGame.homeCount == 2 and not DragGame.done)
drag(star, star.homeX, star.homeY)
Test.Check("every shape is home, on its outline", DragGame.homeCount == 3 and at(circle, circle.homeX, circle.homeY) and at(star, star.homeX, star.homeY))
Test.Check("the game says well done", DragGame.done and DragGame.label ~= nil)
