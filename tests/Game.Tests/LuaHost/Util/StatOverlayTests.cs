/*
 * Draws the Stat overlay headlessly and checks its text, the placement of its controls and what
 * presses on them open or run. Each test adds a Stat component, steps the host so that the
 * controls reach the backend's GuiList, and reads that list. Press turns a point on the overlay
 * into pointer input and runs the frames the click needs.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using LuaHost;

namespace Game.Tests.LuaHost;

[Collection("Engine")]
public sealed class StatOverlayTests
{
    [Fact]
    public void TheFrameRateIsAveragedOverATenthOfASecond()
    {
        using var bed = GameTestBed.With().Start();
        var stat = new SceneObject("stat").AddComponent<Stat>();

        // Ten frames of 20 ms cover 0.2 s, two averaging periods, and 1 / 0.02 is 50.
        bed.Host.Step(10, 1f / 50f);

        Assert.Equal("fps: 50.00", stat.Fps);
    }

    [Fact]
    public void TheFrameRateButtonSitsAtTheRightEdgeFourRowsUpAndOpensTheErrorList()
    {
        using var bed = GameTestBed.With().Start();
        var host = bed.Host;
        LogMgr.LastError.Add("first error");
        new SceneObject("stat").AddComponent<Stat>();
        host.Step();
        var button = Assert.Single(host.RenderBackend.GuiList);
        // 600 + 120 gives a right edge of 720, and four rows of 128 below 768 end at 1280.
        Assert.Equal(new Rect(600, 768, 120, 128), button.Area);

        // Lies inside the button, which spans 600 to 720 across and 768 to 896 down.
        Press(host, new Vector2(650, 800));
        var error = host.RenderBackend.GuiList.Single(c => c.Text == "first error");
        Assert.Equal(new Rect(30, 30, 360, 30), error.Area);

        // Lies inside the error's row, so this press opens its full text.
        Press(host, new Vector2(40, 40));
        var detail = host.RenderBackend.GuiList.Single(c => c.Kind != GuiControlKind.Button);
        Assert.Equal((new Rect(40, 40, 640, 1200), "first error"), (detail.Area, detail.Text));
    }

    [Fact]
    public void ScriptButtonsAreReadOnceAndProfileTextShowsWhileTheScriptsAskForIt()
    {
        using var bed = GameTestBed.With().Assets().ScriptHost().Start();
        var host = bed.Host;
        bed.Lua.DoString("""
            reads = 0
            function get_stat_show_btns() reads = reads + 1 return { 'one', 'two' } end
            function run_stat_btn_func(text) pressed = text end
            function is_stat_show_profile_info() return true end
            function get_profile_info() return 'busy' end
            """, "test");
        new SceneObject("stat").AddComponent<Stat>();

        Press(host, new Vector2(650, 800));
        // Hits the second script button, whose text is then handed to run_stat_btn_func.
        Press(host, new Vector2(600, 650));

        var lua = LuaHelper.GetLuaManager()!.GetLuaState()!;
        // reads stays at 1 although several frames were drawn, so the button list is fetched once
        // and kept.
        Assert.Equal((1.0, "two"), (lua.GetGlobal("reads"), lua.GetGlobal("pressed")));
        Assert.Equal(["one", "two"], host.RenderBackend.GuiList.Where(c => c.Style?.Bold == true).Select(c => c.Text));
        Assert.Contains(host.RenderBackend.GuiList, c => c.Kind == GuiControlKind.Box && c.Text == "busy");
    }

    // The overlay counts from the top of the screen; the pointer from the bottom.
    private static void Press(HeadlessHost host, Vector2 fromTop)
    {
        // For a screen 1280 high, 800 from the top becomes 480 from the bottom.
        host.Input.PointerPosition = new Vector2(fromTop.X, ScreenInfo.Height - fromTop.Y);
        host.Input.PressButton();
        host.Step();
        host.Input.ReleaseButton();
        // The release gets a frame of its own, so that the next Press starts as a new click.
        host.Step();
    }
}
