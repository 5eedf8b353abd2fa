using System.Reflection;
using Game.Tests.Support;
using ProjectApp;
using Quenzar;

namespace Game.Tests.Entry;

/// <summary>The start-up joins every static hook of the game layer in one place and names any it left unset.</summary>
[Collection("Engine")]
public sealed class GameHooksTests : IDisposable
{
    private static readonly NullabilityInfoContext Nullability = new();

    public GameHooksTests() => GameHooks.Install();

    public static TheoryData<string> HookNames => new(Hooks().Select(Name));

    public void Dispose() => GameHooks.Install();

    [Fact]
    public void After_the_installation_none_is_unset_and_no_error_line_is_written()
    {
        using var log = new CapturedLog();

        Assert.Empty(GameHooks.CheckInstalled());
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_check_covers_every_settable_static_hook_of_the_game_layer()
    {
        Assert.Equal(Hooks().Select(Name).Order(), GameHooks.All.Select(hook => hook.Name).Order());
    }

    [Theory]
    [MemberData(nameof(HookNames))]
    public void A_hook_left_unset_is_named_in_an_error_line(string name)
    {
        Hooks().Single(hook => Name(hook) == name).SetValue(null, null);
        using var log = new CapturedLog();

        Assert.Equal([name], GameHooks.CheckInstalled());
        Assert.Contains(log.Errors, line => line.Contains("[GameHooks]Hook not installed: " + name, StringComparison.Ordinal));
    }

    [Fact]
    public void A_configuration_parse_failure_puts_the_connection_into_its_parse_error_state()
    {
        WSNetMgr.Instance.state = WSNetState.None;

        JsonConfigParser.ConfigParseErrorStateHook!();

        Assert.Equal(WSNetState.ConfigParseError, WSNetMgr.Instance.state);
        WSNetMgr.Instance.Dispose();
    }

    // A hook is a static delegate of the framework or the application layer with a public setter that may be
    // null: one with a default is a seam for tests, and the widgets' and script host's settings are the scripts'.
    private static IEnumerable<PropertyInfo> Hooks() =>
        typeof(GameHooks).Assembly.GetTypes()
            .Where(type => type.Namespace is "Quenzar" or "ProjectApp")
            .SelectMany(type => type.GetProperties(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(property => typeof(Delegate).IsAssignableFrom(property.PropertyType)
                && property.SetMethod is { IsPublic: true }
                && Nullability.Create(property).WriteState == NullabilityState.Nullable);

    private static string Name(PropertyInfo hook) => hook.DeclaringType!.Name + "." + hook.Name;
}
