-- The scripts' side of the asset loader: starts the host's loader and reports back to the game manager.
ResourceManagerAsyn = {}

function ResourceManagerAsyn.Initialize()
  Util.Log("[Sample] ResourceManagerAsyn.Initialize")
  LuaHelper.GetResManagerAsyn():Initialize(function()
    LuaHelper.GetGameManager():OnInitResCallBack()
  end)
end
