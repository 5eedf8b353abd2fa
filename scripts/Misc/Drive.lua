-- A test hook for the window test: QUENZAR_SAMPLE_DRIVE drives the sample screens through the same
-- messages and input handlers the application uses.
--   "loading:N"  sets the loading text and progress to N percent, then leaves the loading screen up;
--   "main:press" shows the main screen, clicks the music button once, then presses it again and
--                holds it, so that the button shows its pressed colour. It leaves the application's own
--                loading stages alone: the game's start belongs to them.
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
