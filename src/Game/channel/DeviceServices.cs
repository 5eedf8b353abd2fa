namespace Quenzar;

/// <summary>The desktop's clipboard and address opener, replaceable by the player and by tests.</summary>
public static class DeviceServices
{
    public static ISystemClipboard Clipboard { get; set; } = new MemoryClipboard();

    public static IAddressOpener AddressOpener { get; set; } = new DesktopAddressOpener();
}
