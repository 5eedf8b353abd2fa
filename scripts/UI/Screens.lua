-- The sample's screens and the messages that switch and redraw them: the loading screen follows AppMsg 200
-- to 204; the main screen comes with the game's start (CtrlMsg 9) or, before that exists, once the loading
-- is complete (AppMsg 204, or progress 100), and redraws its balances on every ModelMsg the balances raise
-- (a push from the server included); its check-in button opens the check-in screen, which hears the sample
-- game's SampleMsg.
local Atlas = require "UI.Atlas"
local LoadingScreen = require "UI.LoadingScreen"
local MainScreen = require "UI.MainScreen"
local CheckInScreen = require "UI.CheckInScreen"

local Screens = {}

local listeners = {}

local function listen(add, id, fn)
  listeners[#listeners + 1] = add(id, fn)
end

-- Shows one of the main screen and the check-in screen, hiding the other and the loading screen.
local function show(screen, name)
  if screen.object.ActiveSelf then
    return
  end
  Screens.loading:SetVisible(false)
  for _, other in ipairs({ Screens.main, Screens.checkIn }) do
    if other ~= screen then
      other.object:SetActive(false)
    end
  end
  screen:Show()
  Util.Log("[Sample] " .. name .. " screen")
end

function Screens.ShowMain()
  show(Screens.main, "main")
end

-- The game's start and a complete loading bring the main screen, unless a game screen is up already.
local function showGame()
  if not Screens.checkIn.object.ActiveSelf then
    Screens.ShowMain()
  end
end

function Screens.ShowCheckIn()
  show(Screens.checkIn, "check-in")
end

local function refreshBalances()
  Screens.main:Refresh()
  Screens.checkIn:Refresh()
end

function Screens.Start()
  -- The sample game's C# side: its check-in controller starts listening to the server.
  SampleGame.Start()
  local root = require("UI.Widgets").Root()
  local atlas = Atlas.Create()
  Screens.loading = LoadingScreen.New(root, atlas)
  Screens.main = MainScreen.New(root, atlas, Screens.ShowCheckIn)
  Screens.checkIn = CheckInScreen.New(root, atlas, Screens.ShowMain)

  local app = AppEvents.AddAppListener
  listen(app, AppMsg.UI_DisplayLoadingUI, function() Screens.loading:SetVisible(true) end)
  listen(app, AppMsg.UI_HideLoadingUI, function() Screens.loading:SetVisible(false) end)
  listen(app, AppMsg.UI_SetLoadingUIInfo, function(text) Screens.loading:SetInfo(text) end)
  listen(app, AppMsg.UI_SetLoadingUIProgress, function(percent)
    Screens.loading:SetProgress(percent)
    if percent >= 100 then
      showGame()
    end
  end)
  listen(app, AppMsg.UI_LoadingUIProgressComplete, function(percent)
    Screens.loading:SetProgress(percent)
    showGame()
  end)

  local ctrl = AppEvents.AddCtrlListener
  listen(ctrl, CtrlMsg.Game_Start, showGame)
  listen(ctrl, CtrlMsg.Info_Updated, refreshBalances)
  listen(ctrl, SampleMsg.CheckIn_Claimed, function(day) Screens.checkIn:OnClaimed(day) end)
  listen(ctrl, SampleMsg.CheckIn_Refused, function(err) Screens.checkIn:OnRefused(err) end)

  -- The balances raise these after every change, from an answer or a push alike.
  listen(AppEvents.AddModelListener, ModelMsg.Database_UpdateCredit, refreshBalances)
  listen(AppEvents.AddModelListener, ModelMsg.Database_UpdateUSD, refreshBalances)
  Util.Log("[Sample] loading screen at " .. LoadingState.Progress .. "%")
end

function Screens.Stop()
  for _, l in ipairs(listeners) do
    l:Remove()
  end
  listeners = {}
end

return Screens
