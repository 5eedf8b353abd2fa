using Engine;

namespace Quenzar;

/// <summary>
/// The device's unique id: a random id made once and kept in the preference store, so that no hardware id
/// ever leaves the machine. It is shaped as a GUID, which the log masking recognises.
/// </summary>
public static class DeviceIdentity
{
    public const string PrefsKey = "DeviceConst_uniqueIdentifier";

    private static readonly object Gate = new();

    static DeviceIdentity() => LogMask.RegisterSensitiveKey(PrefsKey);

    public static string Get()
    {
        lock (Gate)
        {
            var id = PreferenceStore.GetString(PrefsKey);
            if (id.Length > 0)
            {
                return id;
            }

            id = Guid.NewGuid().ToString("D");
            PreferenceStore.SetString(PrefsKey, id);
            PreferenceStore.Save();
            return id;
        }
    }
}
