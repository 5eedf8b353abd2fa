/*
 * Verifies that DesktopAddressOpener refuses input that is not a web address, such as file and
 * script URLs, shell text or an empty string, and logs an error.
 */
using Game.Tests.Support;
using Quenzar;

namespace Game.Tests.Channel;

[Collection("Engine")]
public sealed class AddressOpenerTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("; rm -rf ~")]
    [InlineData("")]
    public void AnythingButAWebAddressIsRefusedWithAnErrorLine(string address)
    {
        using var log = new CapturedLog();

        new DesktopAddressOpener().Open(address);

        Assert.Contains(log.Errors, e => e.StartsWith("[Channel]Refused to open a non-web address", StringComparison.Ordinal));
    }
}
