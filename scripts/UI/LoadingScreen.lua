-- The loading screen: a title, the loading text and a bar that follow the application's loading messages.
local Widgets = require "UI.Widgets"

local LoadingScreen = {}
LoadingScreen.__index = LoadingScreen

-- The bar's inner width in UI units; at 720 x 1280 one unit is one pixel.
LoadingScreen.BAR_WIDTH = 512
LoadingScreen.BAR_Y = -240

local WHITE = { r = 1, g = 1, b = 1 }

function LoadingScreen.New(root, atlas)
  local self = setmetatable({}, LoadingScreen)
  local o = Widgets.Object("Loading Screen", root.SceneObject, 0, 0)
  self.object = o
  Widgets.Sprite(o, "Background", atlas, "white", 2000, 2000, { r = 0.10, g = 0.12, b = 0.20 }, 0)
  Widgets.Label(o, "Title", "Quenzar", 96, { r = 1, g = 0.85, b = 0.35 }, 2, 0, 260)
  self.info = Widgets.Label(o, "Info", "", 36, WHITE, 2, 0, LoadingScreen.BAR_Y + 80)
  Widgets.Sprite(o, "Bar Back", atlas, "round", LoadingScreen.BAR_WIDTH + 24, 60, { r = 0.04, g = 0.05, b = 0.09 }, 1, 0, LoadingScreen.BAR_Y)

  local fill = Widgets.Sprite(o, "Bar Fill", atlas, "white", LoadingScreen.BAR_WIDTH, 36, { r = 0.25, g = 0.85, b = 0.45 }, 2, 0, LoadingScreen.BAR_Y)
  fill.SpriteType = UIBasicSprite.Type.Filled
  fill.FillDir = UIBasicSprite.FillDirection.Horizontal
  self.fill = fill
  self.percent = Widgets.Label(o, "Percent", "", 32, WHITE, 3, 0, LoadingScreen.BAR_Y - 70)

  self:SetInfo(LoadingState.Info)
  self:SetProgress(LoadingState.Progress)
  o:SetActive(LoadingState.Visible)
  return self
end

function LoadingScreen:SetInfo(text)
  self.info.Text = text or ""
end

function LoadingScreen:SetProgress(percent)
  local p = math.max(0, math.min(100, percent or 0))
  self.fill.FillAmount = p / 100
  self.percent.Text = string.format("%d%%", p)
end

function LoadingScreen:SetVisible(visible)
  self.object:SetActive(visible)
end

return LoadingScreen
