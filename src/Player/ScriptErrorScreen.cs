using Engine;
using LuaHost;

namespace Player;

/// <summary>
/// Shows script errors in the window: a failed start covers the screen with its error and traceback (the game
/// cannot go on); a callback's error after the start is one line along the top while the game goes on.
/// </summary>
internal sealed class ScriptErrorScreen : Component
{
    private const int Margin = 8;
    private const int TracebackLines = 24;
    private static readonly GuiStyle Title = new(22, Bold: true);
    private static readonly GuiStyle Text = new(16);

    /// <summary>Puts the screen into the scene, kept across scene loads.</summary>
    public static void Add()
    {
        var holder = new SceneObject("[ScriptErrors]");
        holder.AddComponent<ScriptErrorScreen>();
        SceneObject.KeepAcrossSceneLoads(holder);
    }

    protected override void OnGui()
    {
        if (ScriptErrors.StartUpFailure is { } failure)
        {
            var area = new Rect(Margin, Margin, ScreenInfo.Width - (2 * Margin), ScreenInfo.Height - (2 * Margin));
            var traceback = string.Join('\n', failure.LuaTraceback.Split('\n').Take(TracebackLines));

            // A panel is translucent; two hide the scene behind.
            ImmediateGui.Box(area, string.Empty);
            ImmediateGui.Box(area, string.Empty);
            ImmediateGui.Label(new Rect(area.X + Margin, area.Y + Margin, area.Width - (2 * Margin), 32), "The scripts failed to start", Title);
            ImmediateGui.Label(new Rect(area.X + Margin, area.Y + 48, area.Width - (2 * Margin), area.Height - 56), Shown($"{failure.Message}\n\n{traceback}"), Text);
        }
        else if (ScriptErrors.LastCallbackError is { } error)
        {
            ImmediateGui.Box(new Rect(0, 0, ScreenInfo.Width, 48), "Script error: " + Shown(error.Message), Text);
        }
    }

    // Lua indents its messages with tabs, which the font has no glyph for.
    private static string Shown(string text) => text.Replace("\t", "    ", StringComparison.Ordinal);
}
