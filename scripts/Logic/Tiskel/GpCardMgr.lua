-- The gift-card meter's screen logic: reads the meter from GpCardCtrl and takes a reward when one is due.
GpCardMgr = GpCardMgr or {}

local ctrl = GpCardCtrl.instance

function GpCardMgr.State()
    return {
        giftSwitch = ctrl.giftSwitch,
        canGetReward = ctrl.canGetReward,
        current = ctrl.CurrentReward,
        nextLevel = ctrl.NextLevelReward,
        usePPCard = ctrl.isUsePPCard,
    }
end

-- A screen asks whether the shown card rewards; a rewarding card is taken at once.
function GpCardMgr.OpenCard()
    ctrl:UploadColorImpression()
    if ctrl.IsRewardCard then
        ctrl:FetchGpCardReward()
        ctrl:UploadColorRewardSuccess()
        return true
    end
    return false
end

GpCardMgr.loaded = true
