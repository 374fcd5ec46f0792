-- `./run test-content content`: Wake up the friends downloaded from the content server (more than thirty files,
-- so the whole archive is fetched) and played: each tap leans a friend and wakes it, all five awake is the win. The
-- mirror floor reflects the scene and a mask keeps the moon and the sun inside the window.
local function tile(name)
  for _, g in ipairs(Menu.games) do if g.name == name then return g end end
end

Test.WaitUntil(function() return Menu and Menu.root and tile("scene").tile ~= nil end, 1800, "the menu shows its tiles")
Test.Check("Wake up the friends is still to get", Menu.state.scene == "missing")
-- Two tiles a page: the fifth game is on the third page. The arrow turns one page, the third dot goes there.
Test.Tap(Test.Centre(Menu.right))
Test.Frames(40)
Test.Check("the arrow turns to the second page", Menu.page == 1)
local lastDot = Menu.indicator.Transform.ChildCount - 1
Test.Tap(Test.Centre(Menu.indicator.Transform:GetChild(lastDot)))
Test.Frames(40)
Test.Check("the last dot turns to the last page, where the right arrow is gone", Menu.page == lastDot
  and not Menu.right.SceneObject.ActiveSelf)
Test.Tap(Test.Centre(Menu.indicator.Transform:GetChild(2)))
Test.Frames(40)
Test.Check("the third dot turns to the third page", Menu.page == 2 and Menu.indicator.shownPage == 2)
Test.Tap(Test.Centre(tile("scene").tile.rect))
Test.WaitUntil(function() return SceneGame and #SceneGame.friends == 5 and SceneGame.label end, 1800,
  "Wake up the friends downloads and starts")
Test.Check("Wake up the friends is installed", AppUpdateAndDownloader.Instance:IsAppIsInstalled("scene"))
Test.Check("the launch page and its bar, under the menu until now, are not left over the game",
  SceneObject.Find("LaunchCanvas") == nil and SceneObject.Find("LoadingBar") == nil)
Test.Frames(30)
local drawn = true
for _, f in ipairs(SceneGame.friends) do drawn = drawn and f.sprite.material ~= nil and f.sprite.sprite ~= nil end
Test.Check("every friend has its picture and the mesh sprite's material", drawn)
local mirror, floorMaterial = SceneGame.mirror, SceneGame.floor.material
Test.Check("the mirror floor renders the reflection and hands it to its material", mirror.reflectionTexture ~= nil
  and floorMaterial:GetTexture("_ReflectionTex") == mirror.reflectionTexture
  and mirror:ReflectionCameraFor(Camera.Main) ~= nil and mirror:ReflectionCameraFor(Camera.Main).CullingMask & (1 << 4) == 0)
-- The panes are 4 x 2.6 units around the window's centre at (0, 3).
local clip = SceneGame.masked:GetVector("_MaskClip")
Test.Check("the mask hands the window's panes in world units to the moon's and the sun's material",
  math.abs(clip.X + 2) < 1e-3 and math.abs(clip.Y - 1.7) < 1e-3 and math.abs(clip.Z - 2) < 1e-3 and math.abs(clip.W - 4.3) < 1e-3
  and SceneGame.moon.SharedMaterial == SceneGame.masked and SceneGame.sun.SharedMaterial == SceneGame.masked)
local moonAt = SceneGame.moon.Transform.LocalPosition.X
Test.Check("the friends start asleep", SceneGame.friends[1].animator.currentClip == "sleep1" and SceneGame.awake == 0)

local function tapFriend(f)
  local p = Camera.Main:WorldToScreenPoint(f.sprite.Transform.Position)
  Test.Tap(p.X, p.Y)
end

local first = SceneGame.friends[1]
tapFriend(first)
Test.Frames(12)
Test.Check("a tapped friend leans with a skew and a turn", first.sprite.skewX > 0.05
  and math.abs(first.sprite.Transform.LocalRotation.y) > 0.01)
Test.Check("a tapped friend wakes and bounces", first.awake and first.animator.currentClip == "wake1"
  and SceneGame.awake == 1)
tapFriend(first)
Test.Frames(5)
Test.Check("a second tap on an awake friend wakes nobody new", SceneGame.awake == 1 and not SceneGame.done)
Test.Frames(60)
Test.Check("the lean eases back", first.sprite.skewX < 0.01)
for i = 2, 5 do
  tapFriend(SceneGame.friends[i])
  Test.Frames(40)
end
Test.Check("every friend awake: well done", SceneGame.done and SceneGame.awake == 5)
Test.Check("the moon has drifted on across the sky", SceneGame.moon.Transform.LocalPosition.X < moonAt - 0.5)
Test.Frames(120)
Test.Check("the sun has come up into the window", math.abs(SceneGame.sun.Transform.LocalPosition.Y - 0.55) < 0.01)
