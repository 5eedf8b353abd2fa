using Engine;
using Quenzar;

/// <summary>Asks for the advertising id when it starts; it is kept only when tracking is allowed.</summary>
public class PlatformAdIdGetter : Component
{
    public string p_AdId = string.Empty;

    public string GetPlatAdId() => p_AdId;

    protected override void OnStart() => PlatformSdks.AdvertisingId.Request(OnAdvertisingId);

    // The id is a secret of the device: the line keeps its form, the value is masked.
    private void OnAdvertisingId(string advertisingId, bool trackingEnabled, string errorMsg)
    {
        if (!trackingEnabled)
        {
            return;
        }

        p_AdId = advertisingId;
        EngineLog.Info("RequestAdvertisingIdentifierAsync p_AdId = " + LogMask.MaskValue("advertisingId", advertisingId));
    }
}
