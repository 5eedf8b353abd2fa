-- First script of the host: run once when the Lua state starts, then its Main is called.
Util.Log("[Sample] Start/Main.lua loaded")

function Main()
  Util.Log("[Sample] Main")
  require "System.Network"
  require "Misc.Debug"
end
