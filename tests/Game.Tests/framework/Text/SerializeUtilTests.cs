/*
 * Pins the JSON text that SerializeUtil writes and the way it reads JSON back, with small nested
 * classes whose names, casing and default values appear in the expected strings. The writing tests
 * compare whole strings, so member order and the treatment of nulls belong to the checked
 * behaviour. The reading tests start from literal JSON or from text that ToJson has just produced.
 */
using Newtonsoft.Json.Linq;
using Quenzar;

namespace Game.Tests.Assets;

public class SerializeUtilTests
{
    public class Record
    {
        public int Id;
        public string? name;
        /// <summary>
        /// The initialiser is needed: the tests' collection initialisers add to this list, and JSON
        /// without the key leaves it empty instead of null.
        /// </summary>
        public List<int> Values { get; set; } = new();
        public string Untouched = "default";
    }

    public class Base
    {
        public string type = "base";
    }

    public class Derived : Base
    {
        public int extra = 5;
    }

    public class Stamped
    {
        public DateTime at;
    }

    /// <summary>
    /// Values is expected after Untouched although it is declared before it, so the output does not
    /// follow declaration order.
    /// </summary>
    [Fact]
    public void ToJsonWritesDeclaredNamesAndNulls() =>
        Assert.Equal("{\"Id\":3,\"name\":null,\"Untouched\":\"default\",\"Values\":[1,2]}",
            SerializeUtil.ToJson(new Record { Id = 3, Values = { 1, 2 } }));

    /// <summary>
    /// The root type Base does not cut off extra, and no type marker is added to the text.
    /// </summary>
    [Fact]
    public void ToJsonWithARootTypeWritesTheRunTimeMembers() =>
        Assert.Equal("{\"extra\":5,\"type\":\"base\"}", SerializeUtil.ToJson(new Derived(), typeof(Base)));

    [Fact]
    public void ToJsonIndentedIsTheSameDataOnSeveralLines()
    {
        var indented = SerializeUtil.ToJsonIndented(new Record { Id = 1 });
        Assert.Contains('\n', indented);
        // Parsing and printing again without formatting removes the layout, so only data and
        // member order are compared.
        Assert.Equal(SerializeUtil.ToJson(new Record { Id = 1 }), JToken.Parse(indented).ToString(Newtonsoft.Json.Formatting.None));
    }

    [Fact]
    public void ToObjectIgnoresUnknownKeysAndKeepsDefaultsOfMissingOnes()
    {
        var record = SerializeUtil.ToObject<Record>("{\"Id\":9,\"name\":null,\"unknown\":{\"deep\":[1]}}")!;
        Assert.Equal(9, record.Id);
        Assert.Null(record.name);
        Assert.Empty(record.Values);
        Assert.Equal("default", record.Untouched);
    }

    [Fact]
    public void ToObjectByRunTimeTypeRoundTrips()
    {
        var json = SerializeUtil.ToJson(new Record { Id = 4, name = "n", Values = { 7 } });
        var record = Assert.IsType<Record>(SerializeUtil.ToObject(json, typeof(Record)));
        // Record has no value equality, so the two objects are compared through their JSON.
        Assert.Equal(json, SerializeUtil.ToJson(record));
    }

    /// <summary>
    /// Json.NET by default turns ISO date texts into DateTime when the target is object; here the
    /// exact string has to survive.
    /// </summary>
    [Fact]
    public void ToObjectLeavesDateLikeTextsAsTextsInUntypedValues()
    {
        var values = SerializeUtil.ToObject<Dictionary<string, object>>("{\"at\":\"2020-04-14T10:21:34Z\"}")!;
        Assert.Equal("2020-04-14T10:21:34Z", values["at"]);
    }

    [Fact]
    public void DatesAreWrittenOnTheTwentyFourHourClockAndReadBack()
    {
        // An afternoon hour is used because a twelve-hour format would write 03 instead of 15.
        var json = SerializeUtil.ToJson(new Stamped { at = new DateTime(2020, 2, 10, 15, 30, 5) });
        Assert.Equal("{\"at\":\"2020/02/10 15:30:05\"}", json);
        Assert.Equal(new DateTime(2020, 2, 10, 15, 30, 5), SerializeUtil.ToObject<Stamped>(json)!.at);
    }

    /// <summary>
    /// The first text breaks off in the middle, the second is valid JSON whose value does not fit
    /// an int.
    /// </summary>
    [Theory]
    [InlineData("{\"Id\":")]
    [InlineData("{\"Id\":\"not a number\"}")]
    public void ToObjectFailsOnMalformedOrUnfittingJson(string json) =>
        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => SerializeUtil.ToObject<Record>(json));
}
