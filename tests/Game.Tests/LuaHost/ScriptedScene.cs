using Engine;
using Lua;
using Game.Tests.Support;

namespace Game.Tests.LuaHost.Bridges;

/// <summary>
/// A fresh engine with the script host's Lua manager registered, and script functions that write each call
/// (the function's label and its arguments: objects by name) to a journal the test reads back.
/// </summary>
internal sealed class ScriptedScene : IDisposable
{
    private const string Recorder = """
        calls = {}
        local function describe(v)
          if type(v) == 'userdata' then return v.Name end
          return tostring(v)
        end
        function rec(label)
          return function(...)
            local parts = { label }
            for i = 1, select('#', ...) do parts[#parts + 1] = describe(select(i, ...)) end
            calls[#calls + 1] = table.concat(parts, ' ')
          end
        end
        """;

    private readonly GameTestBed bed = GameTestBed.With().ScriptHost().Start();

    public ScriptedScene()
    {
        Lua = bed.Lua;
        Lua.DoString(Recorder, "recorder");
    }

    public HeadlessHost Host => bed.Host;

    public LuaState Lua { get; }

    /// <summary>The calls so far, in order.</summary>
    public string[] Calls => ((string)Lua.DoString("return table.concat(calls, '|')", "calls")[0]!).Split('|', StringSplitOptions.RemoveEmptyEntries);

    public void ClearCalls() => Lua.DoString("calls = {}", "calls");

    /// <summary>A recording function held by C#, labelled as given.</summary>
    public LuaFunction Recording(string label) => (LuaFunction)Lua.DoString($"return rec('{label}')", "rec")[0]!;

    /// <summary>Ten (or more) recording functions labelled by the event names.</summary>
    public LuaFunction[] Recordings(params string[] labels) => labels.Select(Recording).ToArray();

    public void Dispose() => bed.Dispose();
}
