-- The main screen: the player's level, coins and balances, a button that opens the daily check-in, and a
-- button that switches the music preference (a local setting kept through PrefsUtil under "sampleMusicOn").
local Widgets = require "UI.Widgets"

local MainScreen = {}
MainScreen.__index = MainScreen

MainScreen.MUSIC_KEY = "sampleMusicOn"
MainScreen.BUTTON_Y = -300
MainScreen.CHECK_IN_Y = 520
MainScreen.COLOURS = {
  normal = { r = 0.20, g = 0.45, b = 0.90 },
  hover = { r = 0.35, g = 0.60, b = 1.00 },
  pressed = { r = 0.95, g = 0.55, b = 0.10 },
}

local TEXT = { r = 0.95, g = 0.95, b = 1 }

local function number(value)
  if value == nil then
    return "-"
  end
  return string.format("%.2f", value):gsub("%.00$", "")
end

local function caption(on)
  return on and "Music: On" or "Music: Off"
end

-- onCheckIn runs when the check-in button is clicked.
function MainScreen.New(root, atlas, onCheckIn)
  local self = setmetatable({}, MainScreen)
  local o = Widgets.Object("Main Screen", root.SceneObject, 0, 0)
  self.object = o
  Widgets.Sprite(o, "Background", atlas, "white", 2000, 2000, { r = 0.08, g = 0.20, b = 0.16 }, 0)
  Widgets.Sprite(o, "Card", atlas, "round", 600, 420, { r = 0.05, g = 0.10, b = 0.09 }, 1, 0, 180)
  self.level = Widgets.Label(o, "Level", "", 64, { r = 1, g = 0.85, b = 0.35 }, 2, 0, 320)
  self.coins = Widgets.Label(o, "Coins", "", 44, TEXT, 2, 0, 210)
  self.credit = Widgets.Label(o, "Credit", "", 44, TEXT, 2, 0, 130)
  self.usd = Widgets.Label(o, "USD", "", 44, TEXT, 2, 0, 50)
  self.button, self.buttonLabel = Widgets.Button(o, "Music Button", atlas, "", 360, 110, MainScreen.COLOURS, 3, 0,
    MainScreen.BUTTON_Y, function() self:ToggleMusic() end)
  self.checkIn = Widgets.Button(o, "Check-in Button", atlas, "Daily Check-in", 400, 100, MainScreen.COLOURS, 3, 0,
    MainScreen.CHECK_IN_Y, onCheckIn)
  self:ShowMusic()
  self:Refresh()
  o:SetActive(false)
  return self
end

-- Values from the player's record once the login filled it; dashes before. A changed credit is logged.
function MainScreen:Refresh()
  local p = PlayerFacts.Preferences
  self.level.Text = "Level " .. (p and tostring(p.Level) or "-")
  self.coins.Text = "Coins " .. number(p and p.Coin)
  local credit = "Credit " .. (p and tostring(p.credit) or "-")
  if credit ~= self.credit.Text then
    self.credit.Text = credit
    Util.Log("[Sample] main screen " .. credit)
  end
  self.usd.Text = "USD " .. number(p and p.USD)
end

function MainScreen:ShowMusic()
  self.buttonLabel.Text = caption(PrefsUtil.ReadBool(MainScreen.MUSIC_KEY, true))
end

function MainScreen:ToggleMusic()
  local on = not PrefsUtil.ReadBool(MainScreen.MUSIC_KEY, true)
  PrefsUtil.WriteBool(MainScreen.MUSIC_KEY, on)
  Util.Log("[Sample] preference " .. MainScreen.MUSIC_KEY .. " = " .. tostring(on))
  self:ShowMusic()
end

function MainScreen:Show()
  self:Refresh()
  self.object:SetActive(true)
end

return MainScreen
