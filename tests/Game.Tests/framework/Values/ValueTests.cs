/*
 * Covers three small Quenzar types: a property that reports changes, a keyed store filled by a
 * factory, and a set of bit flags held in a long.
 */
using Quenzar;

namespace Game.Tests;

public class ValueTests
{
    [Fact]
    public void ABindablePropertyReportsRealChangesAfterStoringThem()
    {
        var seen = new List<string>();
        // Declared first because the handler reads property.Value, which shows that the new value
        // is stored before the report.
        BindableProperty<string?> property = null!;
        property = new BindableProperty<string?>(null, (o, n) => seen.Add($"{o ?? "null"}->{n}:{property.Value}"));

        property.Value = null;
        property.Value = "a";
        property.Value = "a";
        // SetValue stores "b" without a report; UpdateCurrValue then reports the current value as
        // both old and new. Setting an equal value reports nothing.
        property.SetValue("b");
        property.UpdateCurrValue();

        Assert.Equal(["null->a:a", "b->b:b"], seen);
        Assert.Equal("b", property.ToString());
    }

    [Fact]
    public void ABindablePropertyWithoutHandlerAcceptsWrites()
    {
        var property = new BindableProperty<int>(1, null) { Value = 2 };
        Assert.Equal(2, property.Value);
        Assert.Equal("null", new BindableProperty<object?>(null, null).ToString());
    }

    [Fact]
    public void TheFactoryRunsOncePerKeyEvenWhenItReturnsNull()
    {
        var made = 0;
        var values = new CompatableValues<string, object>(_ =>
        {
            made++;
            return null;
        });

        Assert.Null(values.Get("k"));
        // The null result is stored under its key, so the presence of the key, not a non-null
        // value, prevents a second factory run.
        Assert.Null(values.Get("k"));
        Assert.Equal(1, made);
        Assert.True(values.GetCompatable().ContainsKey("k"));
    }

    /// <summary>
    /// One shared bit is enough: 0101 and 0011 share 0001. Enum.HasFlag would require both bits.
    /// long.MinValue has only the sign bit, so a check for a result above zero would miss it.
    /// </summary>
    [Theory]
    [InlineData(0b0101, 0b0011, true)]
    [InlineData(0b0101, 0b1010, false)]
    [InlineData(long.MinValue, long.MinValue, true)]
    public void HasFlagIsTrueWhenAnyBitIsSet(long value, long flag, bool expected) =>
        Assert.Equal(expected, new BitFieldFlags(value).HasFlag(flag));

    [Fact]
    public void FlagsAreAddedRemovedAndModified()
    {
        // Each call works on what the previous one left: 0101, 0001, 1001, 1000. A first argument
        // of true to ModifyFlag removes the flag, false adds it.
        var flags = new BitFieldFlags(0b0101);
        Assert.Equal(0b0001, flags.RemoveFlag(0b0100));
        Assert.Equal(0b1001, flags.ModifyFlag(false, 0b1000));
        Assert.Equal(0b1000, flags.ModifyFlag(true, 0b0001));
    }
}
