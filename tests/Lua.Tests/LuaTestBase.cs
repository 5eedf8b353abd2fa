/*
 * Gives each test its own Lua state with the fixture types registered, and closes that state when
 * the test is disposed.
 */
namespace Lua.Tests;

/// <summary>A fresh state with the fixture classes exported.</summary>
public abstract class LuaTestBase : IDisposable
{
    protected LuaTestBase()
    {
        Lua = new LuaState();
        Lua.Register(typeof(Calc));
        Lua.Register(typeof(Counter));
        Lua.Register(typeof(SpecialCounter));
        Lua.Register(typeof(Warden));
        Lua.Register(typeof(Mood));
        Lua.Register(typeof(Things));
        Lua.Register(typeof(Thing));
        Lua.Register(typeof(FakeOperation));
    }

    protected LuaState Lua { get; }

    /// <summary>
    /// Keeps only the first result; an expression that yields none gives null.
    /// </summary>
    protected object? Eval(string expression) => Lua.DoString("return " + expression).FirstOrDefault();

    public void Dispose()
    {
        Lua.Dispose();
        GC.SuppressFinalize(this);
    }
}
