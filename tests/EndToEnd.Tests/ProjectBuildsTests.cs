/*
 * Passes whenever this test project compiles and loads, without starting the player.
 */
namespace EndToEnd.Tests;

public class PlaceholderTests
{
    [Fact]
    public void Builds() => Assert.True(true);
}
