using System.Numerics;
using System.Text.RegularExpressions;
using Engine;
using Game.Tests.Support;
using Lua;
using LuaHost;
using Toolkit;

namespace Game.Tests.Widgets;

/// <summary>
/// The Lua recipes of docs/recipes.md, each run as the page gives it (after the page's helpers) and held to
/// what the page says it does.
/// </summary>
[Collection("Engine")]
public sealed partial class RecipeTests : IDisposable
{
    private const string RoundAtlas = """{ "sprites": [ { "name": "round", "x": 0, "y": 0, "width": 32, "height": 32, "borderLeft": 12, "borderRight": 12, "borderTop": 12, "borderBottom": 12 } ] }""";

    private static readonly string Page = File.ReadAllText(Path.Combine(Repository.Root(), "docs", "recipes.md"));

    private readonly WidgetFixture ui = new();
    private readonly LuaState lua = new();
    private readonly SceneObject screen = new("Screen");

    public RecipeTests()
    {
        LuaExports.Register(lua);
        screen.Layer = ui.Root.SceneObject.Layer;
        screen.Transform.SetParent(ui.Root.Transform, keepWorld: false);
        var texture = new Texture(64, 64, "round");
        Array.Fill(texture.Pixels, (byte)255);
        lua.SetGlobal("screen", screen);
        lua.SetGlobal("atlas", UIAtlas.Create(texture, RoundAtlas, "round"));
    }

    public void Dispose()
    {
        lua.Dispose();
        ui.Dispose();
    }

    [Fact]
    public void TheScrollViewClipsToItsRegionAndEachWheelNotchMovesItByTheFactorUpToTheContentsEnd()
    {
        using var log = new CapturedLog();
        Run("A scroll view with clipping");
        ui.Step();
        var view = screen.Transform.Find("Days")!;
        var panel = view.SceneObject.GetComponent<UIPanel>()!;
        var lastDay = view.Find("Day 7")!;
        Assert.False(panel.IsVisible(lastDay.Position));

        // The pointer over the first cell, inside the region; the page's factor is 70 units a notch.
        ui.Host.Input.PointerPosition = ScreenPoint(view.Find("Day 1")!.Position);
        ui.Step();
        ui.Host.Input.Scroll(new Vector2(0, -1));
        ui.Step(90);
        Assert.Equal(70f, view.LocalPosition.Y, 0.5f);
        var rest = Assert.Single(log.Infos, line => line.StartsWith("list at ", StringComparison.Ordinal));
        Assert.Equal(70f, float.Parse(rest["list at ".Length..], System.Globalization.CultureInfo.InvariantCulture), 0.5f);

        // Seven cells of 140 units less the last gap are 960 units in a region of 400, whose bottom end rests
        // clear of the 4-unit soft edge: 564 to scroll. The
        // pointer now lies in the gap below the first cell, which takes no notch: it goes over the second.
        ui.Host.Input.PointerPosition = ScreenPoint(view.Find("Day 2")!.Position);
        ui.Step();
        ui.Host.Input.Scroll(new Vector2(0, -20));
        ui.Step(240);
        Assert.Equal(564f, view.LocalPosition.Y, 1f);
        Assert.True(panel.IsVisible(lastDay.Position));
    }

    [Fact]
    public void TheRecyclingListShowsTheFirstRowsThenRefillsItsTwelveItemsWithTheRowsScrolledTo()
    {
        Run("A recycling list");
        ui.Step(2);
        var list = screen.Transform.Find("Rows/List")!;
        var wrap = list.SceneObject.GetComponent<VariableWrapContent>()!;
        Assert.Equal((0, 11), (wrap.headIndex, wrap.tailIndex));
        Assert.Equal("Row 1", Text(list, "Item 1"));

        var view = list.Parent!.SceneObject.GetComponent<UIScrollView>()!;
        for (var i = 0; i < 50; i++)
        {
            view.MoveRelative(new Vector3(0, 100, 0));
            ui.Step();
        }

        Assert.Equal(12, list.ChildCount);
        Assert.InRange(wrap.headIndex, 44, 50);
        var shown = Enumerable.Range(1, 12).Select(i => Text(list, "Item " + i)).Order(StringComparer.Ordinal).ToList();
        var expected = Enumerable.Range(wrap.headIndex + 1, 12).Select(row => "Row " + row).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(expected, shown);
    }

    // Two pixels: the left one (200, 100, 50, 128), the right one (10, 20, 30, 255); the grey kinds hold the
    // greys 100 and 20 (the 1-bit one white and black), the kinds without alpha are opaque.
    [Theory]
    [InlineData("rgba8", 200, 100, 50, 128)]
    [InlineData("rgb8", 200, 100, 50, 255)]
    [InlineData("grey8", 100, 100, 100, 255)]
    [InlineData("greyalpha8", 100, 100, 100, 128)]
    [InlineData("grey1", 255, 255, 255, 255)]
    [InlineData("palette8", 200, 100, 50, 128)]
    [InlineData("palette4", 200, 100, 50, 128)]
    [InlineData("rgba16", 200, 100, 50, 128)]
    [InlineData("rgb16", 200, 100, 50, 255)]
    [InlineData("grey16", 100, 100, 100, 255)]
    public void AnOwnAtlasLoadsFromTheResourceFolderFromAPngOfAnyKindAsEightBitRgba(string kind, int r, int g, int b, int a)
    {
        var resources = Directory.CreateTempSubdirectory("quenzar-recipe-").FullName;
        try
        {
            var images = Directory.CreateDirectory(Path.Combine(resources, "Images")).FullName;
            File.Copy(Path.Combine(Repository.Root(), "tests", "Game.Tests", "ui", "Fixtures", "Png", kind + ".png"), Path.Combine(images, "MyIcons.png"));
            File.WriteAllText(Path.Combine(images, "MyIcons.json"), SpriteData());
            var before = AppEnvironment.ResourcePath;
            AppEnvironment.ResourcePath = resources;
            try
            {
                Run("An own sprite atlas");
            }
            finally
            {
                AppEnvironment.ResourcePath = before;
            }

            var coin = screen.Transform.Find("Coin")!.SceneObject.GetComponent<UISprite>()!;
            var texture = coin.Atlas!.Texture!;
            Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), texture.GetPixel(0, 0));
            Assert.Equal(kind.StartsWith("grey", StringComparison.Ordinal) ? (kind == "grey1" ? 0 : 20) : 10, texture.GetPixel(1, 0).R);
            Assert.Equal("coin", coin.GetAtlasSprite()?.Name);
        }
        finally
        {
            Directory.Delete(resources, recursive: true);
        }
    }

    [Fact]
    public void AnAtlasWithoutItsSpriteDataIsNilWithAnErrorLineNamingThePath()
    {
        using var log = new CapturedLog();
        var before = AppEnvironment.ResourcePath;
        AppEnvironment.ResourcePath = Directory.CreateTempSubdirectory("quenzar-recipe-").FullName;
        try
        {
            Assert.Equal(true, lua.DoString("return UIAtlas.Load('Images/MyIcons') == nil", "missing")[0]);
        }
        finally
        {
            Directory.Delete(AppEnvironment.ResourcePath, recursive: true);
            AppEnvironment.ResourcePath = before;
        }

        Assert.Contains(log.Errors, line => line.Contains("\"Images/MyIcons\"", StringComparison.Ordinal));
    }

    // The page's JSON example with the coin made one pixel, the left one of the fixtures.
    private static string SpriteData()
    {
        var json = Blocks(Page, "```json").Single();
        return json.Replace("\"width\": 48, \"height\": 48", "\"width\": 1, \"height\": 1", StringComparison.Ordinal);
    }

    private static string Text(Transform list, string item) => list.Find(item + "/Text")!.SceneObject.GetComponent<UILabel>()!.Text;

    private static Vector2 ScreenPoint(Vector3 world)
    {
        var point = UICamera.Main!.Camera!.WorldToScreen(world);
        return new Vector2(point.X, point.Y);
    }

    // The page's helpers (its first Lua block) and the first Lua block under the heading, as one chunk.
    private void Run(string heading)
    {
        var start = Page.IndexOf("## " + heading + "\n", StringComparison.Ordinal);
        Assert.True(start >= 0, "docs/recipes.md has no section " + heading);
        var helpers = Blocks(Page, "```lua").First();
        var recipe = Blocks(Page[start..], "```lua").First();
        lua.DoString(helpers + "\n" + recipe, heading);
    }

    private static IEnumerable<string> Blocks(string text, string fence) =>
        Block().Matches(text).Where(m => m.Groups["fence"].Value == fence).Select(m => m.Groups["code"].Value);

    [GeneratedRegex("^(?<fence>```[a-z]+)\\n(?<code>.*?)^```$", RegexOptions.Multiline | RegexOptions.Singleline)]
    private static partial Regex Block();
}
