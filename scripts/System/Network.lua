-- What the host's network manager calls by name.
Network = {}

function Network.Start()
  Util.Log("[Sample] Network.Start")
end

function Network.Unload()
  Util.Log("[Sample] Network.Unload")
end

function Network.OnSocket(id, buffer)
  Util.Log("[Sample] Network.OnSocket " .. tostring(id))
end
