-- The debug overlay's buttons and profile text, the error hand-over, the component hook and the
-- downloader's event table: the other functions the host calls by name.
function get_stat_show_btns()
  return { "gc", "log" }
end

function run_stat_btn_func(text)
  if text == "gc" then
    collectgarbage("collect")
  end
  Util.Log("[Sample] overlay button " .. text)
end

function is_stat_show_profile_info()
  return false
end

function get_profile_info()
  return "lua memory " .. math.floor(collectgarbage("count")) .. " KB"
end

function logErrorSend2Server(message, context)
  Util.LogWarning("[Sample] error report not sent on the desktop: " .. tostring(message))
end

LBBManager = {}

function LBBManager.OnLuaComponentAwake(component, name)
  Util.Log("[Sample] component " .. tostring(name))
end

Updater = {}

function Updater.OnEventMsg(needUpdate, eventId, totalSize, percent, file, err)
  Util.Log("[Sample] update event " .. eventId)
end
