-- Hello, world: a camera, a picture from the bundle "mainapp/hello.unity3d" and a line of text.
-- Run it with `./run --lua-dev content/examples/hello`; save this file and the window picks the change up.

Hello = Hello or {}
Hello.greeting = "Hello, world!"

local function showText(text)
  if Hello.label then Hello.label.Text = text return end
  local root = SceneObject.New("Canvas")
  root:AddComponent(RectTransform)
  root:AddComponent(Canvas).SortingOrder = 1
  local go = SceneObject.New("Greeting")
  local rect = go:AddComponent(RectTransform)
  rect:SetParent(root.Transform, false)
  rect.AnchorMin = Vector2.New(0, 0)
  rect.AnchorMax = Vector2.New(1, 0.3)
  rect.SizeDelta = Vector2.New(0, 0)
  local label = go:AddComponent(Label)
  label.FontSize = 64
  label.Alignment = TextAnchor.MiddleCenter
  label.Color = Color.New(0.3, 0.2, 0.45, 1)
  label.Text = text
  Hello.label = label
end

function Main()
  local camera = SceneObject.New("Camera"):AddComponent(Camera)
  camera.Orthographic = true
  camera.OrthographicSize = 5
  camera.ClearFlags = CameraClearFlags.SolidColor
  camera.BackgroundColor = Color.New(0.85, 0.93, 1, 1)
  camera.Transform.Position = Vector3.New(0, 0, -10)

  AssetBundleManager.Instance:LoadAsset("mainapp/hello.unity3d", function(bundle)
    local sun = SceneObject.New("Sun"):AddComponent(SpriteRenderer)
    sun.Sprite = bundle:LoadAsset("sun", Sprite)
    sun.Transform.Position = Vector3.New(0, 1, 0)
    Hello.sun = sun
  end, function() Log.Warning("Main.lua: the bundle mainapp/hello.unity3d did not load") end)
  showText(Hello.greeting)
end

-- Called after this file was saved and run again: the globals above keep their values, the functions are new.
function OnReload(file)
  showText(Hello.greeting)
end
