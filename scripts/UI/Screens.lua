-- The sample's two screens and the messages that switch them: the loading screen follows AppMsg 200 to
-- 204; the main screen comes with the game's start (CtrlMsg 9) or, before that exists, once the loading
-- is complete (AppMsg 204, or progress 100).
local Atlas = require "UI.Atlas"
local LoadingScreen = require "UI.LoadingScreen"
local MainScreen = require "UI.MainScreen"

local Screens = {}

local listeners = {}

local function listen(add, id, fn)
  listeners[#listeners + 1] = add(id, fn)
end

function Screens.ShowMain()
  if Screens.main.object.ActiveSelf then
    return
  end
  Screens.loading:SetVisible(false)
  Screens.main:Show()
  Util.Log("[Sample] main screen")
end

function Screens.Start()
  local root = require("UI.Widgets").Root()
  local atlas = Atlas.Create()
  Screens.loading = LoadingScreen.New(root, atlas)
  Screens.main = MainScreen.New(root, atlas)

  local app = AppEvents.AddAppListener
  listen(app, AppMsg.UI_DisplayLoadingUI, function() Screens.loading:SetVisible(true) end)
  listen(app, AppMsg.UI_HideLoadingUI, function() Screens.loading:SetVisible(false) end)
  listen(app, AppMsg.UI_SetLoadingUIInfo, function(text) Screens.loading:SetInfo(text) end)
  listen(app, AppMsg.UI_SetLoadingUIProgress, function(percent)
    Screens.loading:SetProgress(percent)
    if percent >= 100 then
      Screens.ShowMain()
    end
  end)
  listen(app, AppMsg.UI_LoadingUIProgressComplete, function(percent)
    Screens.loading:SetProgress(percent)
    Screens.ShowMain()
  end)
  listen(AppEvents.AddCtrlListener, CtrlMsg.Game_Start, Screens.ShowMain)
  listen(AppEvents.AddCtrlListener, CtrlMsg.Info_Updated, function() Screens.main:Refresh() end)
  Util.Log("[Sample] loading screen at " .. LoadingState.Progress .. "%")
end

function Screens.Stop()
  for _, l in ipairs(listeners) do
    l:Remove()
  end
  listeners = {}
end

return Screens
