-- A test hook for the window test: QUENZAR_SAMPLE_DRIVE drives the sample screens through the same
-- messages and input handlers the application uses.
--   "loading:N"  sets the loading text and progress to N percent, then leaves the loading screen up;
--   "main:press" shows the main screen, clicks the music button once, then presses it again and
--                holds it, so that the button shows its pressed colour. It leaves the application's own
--                loading stages alone: the game's start belongs to them.
--   "widgets"    shows the main screen and adds the game's widgets: below the button a red square and a
--                grayed copy of it, a blue square in a panel whose draw calls are hidden, and a green
--                sliced bar filled to half; above it a white outline around a red square and a dot with
--                a solid shadow.
--   "materials"  shows the main screen and lays four scene quads (mesh drawers) in a row over it: a 2 x 2
--                sheet (red, blue over yellow, white) scrolled by half its size in x and y, the same sheet
--                showing its top-left flip-book frame, and two white quads, one tinted by "_TintColor" with
--                the layout grid's green (0, 1, 0, 0.26) and one by "_Color" (1, 0.5, 0); above the row, the
--                sheet again with blue added to its colours by "_AddColor".
--   "clip"       shows the main screen and, in a panel of their own, a red square copied by a `ClipSprite2`
--                (default size and radius) with a blue material of the round-clip look: a blue disc inside
--                the square, red at its corners; right of it a red 200 x 100 bar copied by a `ClipSprite`
--                with a blue material of the ellipse-clip look: a blue ellipse inside the bar.
--   "blit"       draws a blue band over red into a render texture through a camera of its own, then shows
--                that texture on a square, seen by a camera whose render-image function blits its image to
--                the screen: a green screen with the square in the middle, blue over red.
--   "skeleton"   shows the main screen with the sample skeleton (content Skeletons/dancer) over it, its hat
--                dressed as the crown, crossfading from "raise" to "hold" (a 0.4 s mix) and stopped halfway
--                through the mix: the arm both animations hold up, the body halfway to yellow.
--   "stat"       shows the main screen with the debug overlay (`Stat`) over it: its frame-rate button at the
--                right edge, four rows of a tenth of the screen up from the bottom.
--   "level:FILE" once the player's record is in, sets the server-side preference "level" to the number
--                FILE (in the data folder) holds, each time that number changes, and logs each value set.
--                It also logs when it hears the pause (`AppMsg.App_Pause_True`): it listens after the
--                preference manager, so whatever the pause sent is logged before that line.
--   "counter:N"  logs the local preference "sampleCounter" as this start found it, then sets it to N; once
--                the frame of that change has ended it logs so and holds the main thread, so that no later
--                frame runs (a test kills the player there).
--   "away:WHEN:N" logs the local preference "sampleCounter" as this start found it; when the window loses
--                the focus (WHEN "focus") or the game is paused (WHEN "pause"), sets it to N and logs so, then
--                holds the main thread at the next point where anything else could write it: the pause that
--                follows a focus loss, or else the next frame's update. Only the save of that moment can have
--                written the change (a test kills the player there).
--   "checkin:open"  once the login brought the check-in days and the main screen is up, clicks its
--                check-in button.
--   "checkin:claim" as "open", then clicks "Claim" twice, each after the last answer came, logs the
--                check-in screen's status line, clicks "Back" and logs the main screen's credit line.
local Drive = {}

local function notify(target, handler, argument)
  UIEvents.Notify(target, handler, argument)
  Util.Log("[Sample] drive " .. handler .. " " .. tostring(argument))
end

local steps = {}

function steps.loading(percent)
  local p = tonumber(percent) or 0
  App.SetLoadingUI("Sample progress " .. p, p, false)
end

function steps.main(action, screens)
  screens.ShowMain()
  if action ~= "press" then
    return
  end
  StartCoroutine(function()
    local button = screens.main.button.SceneObject
    WaitForFrames(2)
    notify(button, "OnPress", true)
    WaitForFrames(2)
    notify(button, "OnPress", false)
    notify(button, "OnClick")
    WaitForFrames(2)
    notify(button, "OnPress", true)
  end)
end

local RED_PIXELS = string.rep(string.char(255, 0, 0, 255), 64)

-- An atlas of one 8 x 8 red sprite, "red".
local function redAtlas(name)
  return UIAtlas.Create(Texture.New(8, 8, RED_PIXELS, name), '{ "sprites": [ { "name": "red", "x": 0, "y": 0, "width": 8, "height": 8 } ] }', name)
end

function steps.widgets(_, screens)
  screens.ShowMain()
  local Widgets = require "UI.Widgets"
  local atlas = redAtlas("DriveRed")
  local white = { r = 1, g = 1, b = 1 }
  local o = screens.main.object
  local plain = Widgets.Sprite(o, "Red", atlas, "red", 120, 120, white, 10, -200, -450)
  plain.SpriteType = UIBasicSprite.Type.Simple
  local grayed = Widgets.Sprite(o, "Gray", atlas, "red", 120, 120, white, 10, 0, -450)
  grayed.SpriteType = UIBasicSprite.Type.Simple
  QuibGrayController.GetInstance():ChangeUISpriteToGray(grayed, true)
  local hidden = Widgets.Object("Hidden Panel", o, 200, -450)
  hidden:AddComponent(typeof(UIPanel)).Depth = 5
  Widgets.Sprite(hidden, "Blue", require("UI.Atlas").Create(), "white", 120, 120, { r = 0, g = 0, b = 1 }, 0)
  hidden:AddComponent(typeof(HidePanelDrawCall))
  local bar = Widgets.Sprite(o, "Bar", require("UI.Atlas").Create(), "round", 400, 60, { r = 0.1, g = 0.9, b = 0.1 }, 10, 0, -570)
  bar.SpriteType = UIBasicSprite.Type.SlicedFilled
  bar.FillAmount = 0.5
  local ring = Widgets.Object("Outline", o, -200, -140):AddComponent(typeof(UIOutline))
  ring.MainTexture = Texture.New(8, 8, RED_PIXELS, "DriveOutline")
  ring:SetDimensions(80, 80)
  ring.mOutlineSize = 8
  ring.Depth = 10
  local inner = Widgets.Object("Outlined", o, -200, -140):AddComponent(typeof(UITexture))
  inner.MainTexture = Texture.New(8, 8, RED_PIXELS, "DriveOutlined")
  inner:SetDimensions(80, 80)
  inner.Depth = 11
  local dot = Widgets.Object("Shadowed", o, 200, -140):AddComponent(typeof(UISpriteSpecial))
  dot.effectType = UISpriteSpecial.EffectType.SolidShadow
  dot.Atlas = require("UI.Atlas").Create()
  dot.SpriteName = "dot"
  dot:SetDimensions(64, 64)
  dot.Depth = 10
end

local function quad(parent, name, x, texture, setup, y)
  local q = Util.CreateQuad()
  q.Name = name
  q.Layer = parent.Layer
  q.Transform:SetParent(parent.Transform, false)
  q.Transform.LocalPosition = { x = x, y = y or -500, z = 0 }
  q.Transform.LocalScale = { x = 150, y = 150, z = 1 }
  local material = Material.New(name)
  material.Texture = texture
  setup(material)
  local drawer = q:GetComponent(typeof(MeshDrawer))
  -- Above the screen's panels.
  drawer.SortOrder = 10
  Util.SetMat(drawer, material)
end

function steps.materials(_, screens)
  screens.ShowMain()
  local o = screens.main.object
  local pixels = string.char(255, 0, 0, 255, 0, 0, 255, 255, 255, 255, 0, 255, 255, 255, 255, 255)
  local sheet = Texture.New(2, 2, pixels, "DriveSheet")
  sheet.Filter = "Point"
  sheet.Wrap = "Repeat"
  quad(o, "Scrolled", -270, sheet, function(m) m:SetTextureOffset("_MainTex", { x = 0.5, y = 0.5 }) end)
  quad(o, "Frame", -90, sheet, function(m)
    m:SetTextureScale("_MainTex", { x = 0.5, y = 0.5 })
    m:SetTextureOffset("_MainTex", { x = 0, y = 0.5 })
  end)
  quad(o, "Tinted", 90, nil, function(m) m:SetColor("_TintColor", { r = 0, g = 1, b = 0, a = 0.26 }) end)
  quad(o, "Coloured", 270, nil, function(m) m:SetColor("_Color", { r = 1, g = 0.5, b = 0 }) end)
  quad(o, "Added", 0, sheet, function(m) m:SetColor("_AddColor", { r = 0, g = 0, b = 1 }) end, -320)
end

local function clipCopy(holder, name, atlas, width, height, x, component, variant)
  local Widgets = require "UI.Widgets"
  local shape = Widgets.Sprite(holder, name, atlas, "red", width, height, { r = 1, g = 1, b = 1 }, 0, x, 0)
  shape.SpriteType = UIBasicSprite.Type.Simple
  local material = Material.New("Drive" .. variant)
  material.Texture = Texture.New(8, 8, string.rep(string.char(255, 255, 255, 255), 64), "DriveClipWhite")
  material.Variant = variant
  material.Color = { r = 0, g = 0, b = 1, a = 1 }
  shape.SceneObject:AddComponent(typeof(component)).material = material
end

function steps.clip(_, screens)
  screens.ShowMain()
  local Widgets = require "UI.Widgets"
  local atlas = redAtlas("DriveClip")
  local holder = Widgets.Object("Clip Panel", screens.main.object, 0, -450)
  holder:AddComponent(typeof(UIPanel)).Depth = 5
  clipCopy(holder, "Round", atlas, 200, 200, -120, ClipSprite2, "RoundClip")
  clipCopy(holder, "Ellipse", atlas, 200, 100, 130, ClipSprite, "EllipseClip")
end

local function lonelyCamera(name, x, layer, depth, clear)
  local camera = SceneObject.New(name):AddComponent(typeof(Camera))
  camera.Transform.Position = { x = x, y = 0, z = -1 }
  camera.OrthographicSize = 1
  camera.CullingMask = layer
  camera.Depth = depth
  camera.ClearColor = clear
  return camera
end

local function plainQuad(name, layer, position, scale, texture)
  local q = Util.CreateQuad()
  q.Name = name
  q.Layer = layer
  q.Transform.Position = position
  q.Transform.LocalScale = scale
  local material = Material.New(name)
  material.Texture = texture
  Util.SetMat(q:GetComponent(typeof(MeshDrawer)), material)
  return material
end

function steps.blit(_, screens)
  screens.ShowMain()
  local bandLayer, showLayer = 20, 21
  local target = RenderTexture.New(64, 64, "DriveTarget")
  local painter = lonelyCamera("Painter", 5000, 2 ^ bandLayer, -10, { r = 1, g = 0, b = 0, a = 1 })
  painter.TargetTexture = target
  plainQuad("Band", bandLayer, { x = 5000, y = 0.5, z = 0 }, { x = 2, y = 1, z = 1 }).Color = { r = 0, g = 0, b = 1, a = 1 }
  plainQuad("Shown", showLayer, { x = 8000, y = 0, z = 0 }, { x = 1, y = 1, z = 1 }, target.Texture)
  local viewer = lonelyCamera("Viewer", 8000, 2 ^ showLayer, 100, { r = 0, g = 1, b = 0, a = 1 })
  LRBFactory.AddLuaRenderBehaviour(viewer.SceneObject, "viewer", nil, nil, nil, nil, nil, nil, nil, nil, nil, nil,
    function(source, destination) Util.Blit(source, destination) end, nil, nil, nil)
end

function steps.skeleton(_, screens)
  screens.ShowMain()
  local Widgets = require "UI.Widgets"
  local o = Widgets.Object("Dancer", screens.main.object, -250, -500)
  o.Transform.LocalScale = { x = 100, y = 100, z = 1 }
  local dancer = o:AddComponent(typeof(SkeletonAnimation))
  dancer.SkeletonDataPath = "Skeletons/dancer"
  dancer.AnimationName = "raise"
  dancer.SortOrder = 10
  dancer:Initialize(true)
  local dressing = o:AddComponent(typeof(SpineDressing))
  dressing.ConfigString = "hat|crown"
  dressing.ConfigSkin = "default"
  dressing:Apply()
  StartCoroutine(function()
    WaitForFrames(5)
    local state = dancer.State
    state.Data:SetMix("raise", "hold", 0.4)
    state:SetAnimation(0, "hold", true)
    dancer.TimeScale = 0
    state:Update(0.2)
    Util.Log("[Sample] drive skeleton mixed " .. tostring(state:GetCurrent(0).MixAlpha))
  end)
end

function steps.stat(_, screens)
  screens.ShowMain()
  SceneObject.New("Stat"):AddComponent(typeof(Stat))
end

function steps.level(file)
  local last = nil
  AppEvents.AddAppListener(AppMsg.App_Pause_True, function()
    Util.Log("[Sample] pause heard, level " .. tostring(last))
  end)
  StartCoroutine(function()
    while true do
      WaitForFrames(3)
      local wanted = tonumber(IOHelper.ReadAllText(file))
      local record = PlayerFacts.Preferences
      if record ~= nil and wanted ~= nil and wanted ~= last then
        record.Level = wanted
        last = wanted
        Util.Log("[Sample] server preference level = " .. wanted)
      end
    end
  end)
end

-- Spins rather than returning, so that no further frame runs; the wait ends on its own if nobody kills the player.
local function holdMainThread(seconds)
  local from = os.clock()
  while os.clock() - from < seconds do end
end

function steps.counter(value)
  Util.Log("[Sample] local preference sampleCounter read " .. PrefsUtil.ReadInt("sampleCounter", 0))
  PrefsUtil.WriteInt("sampleCounter", tonumber(value) or 0)
  local changedIn = EngineTime.FrameCount
  Util.Log("[Sample] local preference sampleCounter = " .. value .. " in frame " .. changedIn)
  local function afterTheFrame()
    if EngineTime.FrameCount > changedIn then
      FrameEvents.RemoveUpdate(afterTheFrame)
      Util.Log("[Sample] frame " .. changedIn .. " ended; holding the main thread")
      holdMainThread(60)
    end
  end
  FrameEvents.AddUpdate(afterTheFrame)
end

function steps.away(order)
  local when, value = order:match("^(%a+):(%d+)$")
  if when ~= "focus" and when ~= "pause" then
    Util.LogWarning("[Sample] away wants focus:N or pause:N, not " .. order)
    return
  end
  Util.Log("[Sample] local preference sampleCounter read " .. PrefsUtil.ReadInt("sampleCounter", 0))
  local changed = false
  local function holdIn(place)
    if changed then
      Util.Log("[Sample] holding the main thread in the " .. place)
      holdMainThread(60)
    end
  end
  AppEvents.AddAppListener(when == "focus" and AppMsg.App_Focus_False or AppMsg.App_Pause_True, function()
    PrefsUtil.WriteInt("sampleCounter", tonumber(value))
    Util.Log("[Sample] local preference sampleCounter = " .. value .. " at the " .. when)
    changed = true
  end)
  if when == "focus" then
    AppEvents.AddAppListener(AppMsg.App_Pause_True, function() holdIn("pause") end)
  end
  FrameEvents.AddUpdate(function() holdIn("next frame") end)
end

-- Waits a frame at a time until the condition holds.
local function waitFor(condition)
  while not condition() do
    WaitForFrames(1)
  end
end

function steps.checkin(action, screens)
  local answers = 0
  local function count() answers = answers + 1 end
  AppEvents.AddCtrlListener(SampleMsg.CheckIn_Claimed, count)
  AppEvents.AddCtrlListener(SampleMsg.CheckIn_Refused, count)
  StartCoroutine(function()
    waitFor(function() return CheckInCtrl.instance.Days > 0 and screens.main.object.ActiveSelf end)
    notify(screens.main.checkIn.SceneObject, "OnClick")
    if action ~= "claim" then
      return
    end
    local checkIn = screens.checkIn
    for claim = 1, 2 do
      WaitForFrames(2)
      notify(checkIn.claim.SceneObject, "OnClick")
      waitFor(function() return answers == claim end)
    end
    Util.Log("[Sample] drive check-in status " .. checkIn.status.Text)
    notify(checkIn.back.SceneObject, "OnClick")
    WaitForFrames(2)
    Util.Log("[Sample] drive main screen shows " .. screens.main.credit.Text)
  end)
end

-- Runs the step the environment names, if any.
function Drive.Run(screens)
  local order = os.getenv("QUENZAR_SAMPLE_DRIVE")
  if order == nil or order == "" then
    return
  end
  local name, argument = order:match("^(%a+):?(.*)$")
  local step = name and steps[name]
  if step == nil then
    Util.LogWarning("[Sample] unknown QUENZAR_SAMPLE_DRIVE " .. order)
    return
  end
  Util.Log("[Sample] drive " .. order)
  step(argument, screens)
end

return Drive
