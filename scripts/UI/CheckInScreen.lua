-- The daily check-in screen: the days of the login answer's configuration in a clipped list that scrolls
-- (drag or wheel), today's day marked, "Claim" to send the check-in, the answer's day and credit, the
-- server's refusal, and "Back". The server decides whether a claim is due, so "Claim" stays clickable and
-- a claim too early shows the server's answer. The C# side is the sample game's CheckInCtrl
-- (src/Game/sample, docs/server-flow.md): it sends C2S_daily_check_in, hears S2C_daily_check_in, and tells
-- the screens through SampleMsg and ModelMsg.
local Widgets = require "UI.Widgets"

local CheckInScreen = {}
CheckInScreen.__index = CheckInScreen

-- The list's clip region (centre and size) and its cells, in UI units.
CheckInScreen.LIST = { y = 60, width = 560, height = 680 }
CheckInScreen.CELL = { width = 520, height = 120, gap = 20 }
CheckInScreen.BUTTONS = {
  normal = { r = 0.20, g = 0.45, b = 0.90 },
  hover = { r = 0.35, g = 0.60, b = 1.00 },
  pressed = { r = 0.95, g = 0.55, b = 0.10 },
}

local TEXT = { r = 0.95, g = 0.95, b = 1 }
local REFUSED = { r = 1, g = 0.40, b = 0.35 }
local CELLS = {
  claimed = { r = 0.15, g = 0.45, b = 0.25 },
  today = { r = 0.90, g = 0.60, b = 0.15 },
  later = { r = 0.18, g = 0.22, b = 0.32 },
}

function CheckInScreen.New(root, atlas, onBack)
  local self = setmetatable({ atlas = atlas, cells = {} }, CheckInScreen)
  local o = Widgets.Object("Check-in Screen", root.SceneObject, 0, 0)
  self.object = o
  Widgets.Sprite(o, "Background", atlas, "white", 2000, 2000, { r = 0.07, g = 0.10, b = 0.18 }, 0)
  Widgets.Label(o, "Title", "Daily Check-in", 60, { r = 1, g = 0.85, b = 0.35 }, 2, 0, 560)
  self.credit = Widgets.Label(o, "Credit", "", 44, TEXT, 2, 0, 480)
  self.list = self:NewList(o)
  self.status = Widgets.Label(o, "Status", "", 36, TEXT, 2, 0, -330)
  self.claim = Widgets.Button(o, "Claim Button", atlas, "Claim", 360, 100, CheckInScreen.BUTTONS, 3, 0, -430,
    function() self:Claim() end)
  self.back = Widgets.Button(o, "Back Button", atlas, "Back", 300, 90, CheckInScreen.BUTTONS, 3, 0, -560, onBack)
  o:SetActive(false)
  return self
end

-- A panel of its own that clips to the list's region; the scroll view on it moves the panel and its clip
-- offset back, so the region stays while the cells slide. The cells come once the days are known.
function CheckInScreen:NewList(parent)
  local o = Widgets.Object("Days", parent, 0, 0)
  local panel = o:AddComponent(typeof(UIPanel))
  panel.Depth = 1
  panel.Clipping = UIClipKind.SoftClip
  local area = CheckInScreen.LIST
  panel.BaseClipRegion = { x = 0, y = area.y, z = area.width, w = area.height }
  local view = o:AddComponent(typeof(UIScrollView))
  view.MovementType = UIScrollView.Movement.Vertical
  view.onStoppedMoving = function() self:LogListPlace("at") end
  return view
end

function CheckInScreen:LogListPlace(what)
  Util.Log(string.format("[Sample] check-in list %s %.1f", what, self.list.SceneObject.Transform.LocalPosition.y))
end

-- One cell a day from the top of the list, over a backing as tall as the cells, so that a press or a
-- wheel notch between two cells scrolls too. Each takes its presses, drags and notches to the scroll view.
function CheckInScreen:BuildCells(days)
  if #self.cells == days then
    return
  end
  local list, cell, area = self.list.SceneObject, CheckInScreen.CELL, CheckInScreen.LIST
  local step = cell.height + cell.gap
  local top = area.y + area.height / 2 - cell.gap / 2
  local backing = Widgets.Sprite(list, "Backing", self.atlas, "white", area.width, days * step,
    { r = 0.10, g = 0.14, b = 0.24 }, 0, 0, top - days * step / 2)
  Widgets.Scrolling(backing)
  for day = 1, days do
    local sprite = Widgets.Sprite(list, "Day " .. day, self.atlas, "round", cell.width, cell.height, CELLS.later, 1, 0,
      top - (day - 1) * step - step / 2)
    Widgets.Scrolling(sprite)
    local o = sprite.SceneObject
    self.cells[day] = {
      sprite = sprite,
      award = Widgets.Label(o, "Award", "", 40, TEXT, 2, 150, 0),
      state = Widgets.Label(o, "State", "", 32, TEXT, 2, 0, 0),
    }
    Widgets.Label(o, "Name", "Day " .. day, 40, TEXT, 2, -170, 0)
  end
end

-- The balance, and each day as claimed, today's or still to come, from the check-in controller.
function CheckInScreen:Refresh()
  local p = PlayerFacts.Preferences
  self.credit.Text = "Credit " .. (p and tostring(p.credit) or "-")
  local ctrl = CheckInCtrl.instance
  if ctrl == nil or ctrl.Days == 0 then
    self.status.Text = "No check-in before the login"
    return
  end
  self:BuildCells(ctrl.Days)
  local today = ctrl.Today
  for day, cell in ipairs(self.cells) do
    local claimed = ctrl:IsClaimed(day)
    cell.sprite.Color = claimed and CELLS.claimed or day == today and CELLS.today or CELLS.later
    cell.state.Text = claimed and "Claimed" or day == today and "Today" or ""
    cell.award.Text = "+" .. ctrl:GetAward(day)
  end
end

function CheckInScreen:Show()
  self.status.Text = ""
  self.status.Color = TEXT
  self:Refresh()
  self.object:SetActive(true)
  local ctrl = CheckInCtrl.instance
  Util.Log("[Sample] check-in screen, " .. (ctrl and ctrl.Days or 0) .. " days, today " .. (ctrl and ctrl.Today or 0))
  self:LogListPlace("ready at")
end

function CheckInScreen:Claim()
  self.status.Text = "Claiming..."
  self.status.Color = TEXT
  CheckInCtrl.instance:Claim()
end

-- SampleMsg.CheckIn_Claimed: the answer's day; its credit came as ModelMsg.Database_UpdateCredit.
function CheckInScreen:OnClaimed(day)
  local ctrl = CheckInCtrl.instance
  self.status.Text = "Day " .. day .. " claimed: +" .. ctrl:GetAward(day)
  self.status.Color = TEXT
  self:Refresh()
  Util.Log("[Sample] check-in claimed day " .. day .. ", " .. self.credit.Text)
end

-- SampleMsg.CheckIn_Refused: the server's text (or the controller's when nothing could be sent).
function CheckInScreen:OnRefused(err)
  self.status.Text = tostring(err)
  self.status.Color = REFUSED
  self:Refresh()
  Util.Log("[Sample] check-in refused: " .. tostring(err))
end

return CheckInScreen
