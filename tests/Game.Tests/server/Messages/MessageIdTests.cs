/*
 * Reads the message id constants by reflection and checks their numbering: no two names in a set
 * share a value, each screen's close id follows its open id, and the channel ids start at 1000.
 * New constants are covered without being listed here.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using ProjectApp;

namespace Game.Tests.Entry;

public sealed partial class MessageIdTests
{
    public static TheoryData<Type> IdSets => new() { typeof(CtrlMsg), typeof(ModelMsg), typeof(UICtrlMsg), typeof(RedDotMsg), typeof(GamePlayMsg), typeof(ChannelMsg) };

    [Theory]
    [MemberData(nameof(IdSets))]
    public void EveryIdOfASetIsItsOwnExceptTheSetBases(Type set)
    {
        // Base names are left out because a base may equal the first real id, as ChannelMsg.BASE
        // and OnLoginBindToken do.
        var ids = Ids(set).Where(id => id.Key is not ("BASE" or "NULL") && !id.Key.StartsWith("BASE_", StringComparison.Ordinal)).ToList();

        var shared = ids.GroupBy(id => id.Value).Where(g => g.Count() > 1).Select(g => string.Join("=", g.Select(id => id.Key))).ToList();
        Assert.Empty(shared);
    }

    [Fact]
    public void EveryCommonScreenClosesWithTheIdAfterItsOpenId()
    {
        var ids = Ids(typeof(UICtrlMsg)).ToDictionary(id => id.Key, id => id.Value);
        var opens = ids.Keys.Where(name => OpenName().IsMatch(name)).ToList();

        // The fixed count shows that the name pattern still finds the screens; adding or removing
        // one means changing it.
        Assert.Equal(33, opens.Count);
        Assert.All(opens, open =>
        {
            // One pair is spelled differently, Updata against Update, so swapping Open for Close
            // would not find its partner.
            var close = open == "C_OpenUpdataUI" ? "C_CloseUpdateUI" : OpenName().Replace(open, m => m.Value.Replace("Open", "Close"));
            Assert.Equal(ids[open] + 1, ids[close]);
        });
        Assert.DoesNotContain(ids.Values, id => id is 10041 or 10042);
    }

    [Fact]
    public void TheChannelSetStartsAboveTheNativeCallbacks()
    {
        Assert.Equal(1000u, ChannelMsg.BASE);
        Assert.Equal(ChannelMsg.BASE, ChannelMsg.OnLoginBindToken);
        Assert.Null(typeof(ChannelMsg).GetField("NULL"));
    }

    /// <summary>
    /// Works only for sets whose public static fields are all uint constants; any other field makes
    /// the read or the cast throw.
    /// </summary>
    private static IEnumerable<KeyValuePair<string, uint>> Ids(Type set) =>
        set.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => KeyValuePair.Create(f.Name, (uint)f.GetRawConstantValue()!));

    [GeneratedRegex("^C_Open|_Open$|Open$")]
    private static partial Regex OpenName();
}
