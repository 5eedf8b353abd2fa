-- The game module: run after Main; the host then calls ResourceManagerAsyn.Initialize and, once the
-- resources report ready, Game.OnInitOK.
local Event = require "Common.Event"
require "Common.ResourceManagerAsyn"
local Config = require "Data.Config"
local Screens = require "UI.Screens"
local Drive = require "Misc.Drive"

Util.Log("[Sample] Start/Game loaded")

Game = {}

function Game.OnInitOK()
  Util.Log("[Sample] Game.OnInitOK")
  Screens.Start()
  Drive.Run(Screens)

  Event.AddListener("GameReady", function(digest)
    Util.Log("[Sample] event GameReady " .. digest)
  end)
  Event.Fire("GameReady", Util.md5(Config.title))

  Util.AddTimer(Config.timerMs, 0, function()
    Util.Log("[Sample] timer fired")
  end)

  local frames = 0
  local function onUpdate()
    frames = frames + 1
    if frames == Config.frames then
      Util.Log("[Sample] " .. frames .. " frames, frame rate " .. EngineTime.TargetFrameRate)
      FrameEvents.RemoveUpdate(onUpdate)
    end
  end
  FrameEvents.AddUpdate(onUpdate)
end
