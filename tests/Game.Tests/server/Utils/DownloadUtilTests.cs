/*
 * Checks when DownloadUtil and HttpMgr go to the network, when they answer from memory and what
 * they do with a failed answer. The constructor makes a small PNG and serves it from a host whose
 * handler counts requests by name. A test starts downloads, steps engine frames through StepUntil
 * until the callbacks or log lines it waits for have come, and compares the count from Requests
 * with what it expects. The count is shared between server threads and the test thread, so both
 * sides lock the dictionary.
 */
using Engine;
using Game.Tests.Application;
using Game.Tests.Support;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using ProjectApp;
using Quenzar;

namespace Game.Tests.AppServices;

/// <summary>Image downloads into sprites from a small HTTP host on loopback that counts its requests.</summary>
[Collection("Engine")]
public sealed class DownloadUtilTests : IDisposable
{
    private readonly AppEngine engine = new();
    private readonly WebApplication host;
    private readonly Dictionary<string, int> requests = new(StringComparer.Ordinal);
    private readonly CapturedLog log;
    private readonly string address;

    public DownloadUtilTests()
    {
        var png = PngBytes();
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 lets the system pick a free port; the real one is known only once the host has
        // started.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        host = builder.Build();
        host.MapGet("/{name}", (string name) =>
        {
            lock (requests)
            {
                requests[name] = requests.GetValueOrDefault(name) + 1;
            }

            // Any name other than a .png or "missing" succeeds with a text body, so "text" tests a
            // good status whose content is no image.
            return name.EndsWith(".png", StringComparison.Ordinal) ? Results.Bytes(png, "image/png") : name == "missing" ? Results.NotFound() : Results.Text("plain text");
        });
        // Task.Run keeps the continuations off this thread's synchronization context, so the
        // blocking wait cannot hold up its own completion.
        Task.Run(() => host.StartAsync()).GetAwaiter().GetResult();
        // Read after the start, when Urls holds the chosen port. The GUID gives the test an
        // address that no cache entry from another test can match.
        address = host.Urls.First() + "/" + Guid.NewGuid().ToString("N");
        LogUtil.EnableLog(true);
        log = new CapturedLog();
    }

    public void Dispose()
    {
        log.Dispose();
        Task.Run(async () => await host.DisposeAsync()).GetAwaiter().GetResult();
        engine.Dispose();
    }

    [Fact]
    public void RequestsForOneAddressUnderWayShareOneDownloadInCallOrder()
    {
        var answers = new List<string>();

        // No frame runs between the two calls, so the second arrives while the first is under way.
        // With isCache false, the single request comes from sharing, not from a stored image.
        DownloadUtil.Instance.DownloadImage(address + ".png", s => answers.Add("first " + s.PixelRect.Width), isCache: false);
        DownloadUtil.Instance.DownloadImage(address + ".png", s => answers.Add("second " + s.PixelRect.Width), isCache: false);
        StepUntil(() => answers.Count == 2);

        Assert.Equal(["first 3", "second 3"], answers);
        Assert.Equal(1, Requests(".png"));
    }

    [Fact]
    public void ACachedImageAnswersAtOnceWithoutADownload()
    {
        Sprite? first = null;
        DownloadUtil.Instance.DownloadImage(address + ".png", s => first = s, isCache: true);
        StepUntil(() => first is not null);

        Sprite? second = null;
        // The lookup succeeds although isCache is false here: the first call stored the sprite. No
        // frame is stepped before the assertions, so the callback has to run inside the call.
        DownloadUtil.Instance.DownloadImage(address + ".png", s => second = s, isCache: false);

        Assert.Same(first, second);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), first!.Pivot);
        Assert.Equal(1, Requests(".png"));
    }

    [Fact]
    public void AnUncachedImageIsDownloadedAgain()
    {
        var answers = 0;
        DownloadUtil.Instance.DownloadImage(address + ".png", _ => answers++, isCache: false);
        StepUntil(() => answers == 1);

        DownloadUtil.Instance.DownloadImage(address + ".png", _ => answers++, isCache: false);
        StepUntil(() => answers == 2);

        Assert.Equal(2, Requests(".png"));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("text")]
    public void AFailedDownloadCallsNobodyAndALaterRequestTriesAgain(string name)
    {
        var url = host.Urls.First() + "/" + name;
        var answers = 0;

        DownloadUtil.Instance.DownloadImage(url, _ => answers++, isCache: true);
        // The error line marks the end of the first attempt; a second call made earlier could join
        // it instead of sending its own request.
        StepUntil(() => log.Errors.Any(e => e.StartsWith("[HttpMgr] DownloadSprite() 下载图片失败， WWW.Error:", StringComparison.Ordinal)));
        DownloadUtil.Instance.DownloadImage(url, _ => answers++, isCache: true);
        StepUntil(() => Requests(name) == 2);
        // The host counts a request before it answers, so a count of 2 can precede the reply. The
        // extra frames give a wrong callback time to show.
        SettledFrames.StepFrames(engine.Host, SettledFrames.HttpAnswers, 5);

        Assert.Equal(0, answers);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("not an address")]
    public void AnAddressThatIsNotHttpIsRefused(string url)
    {
        var answers = 0;

        DownloadUtil.Instance.DownloadImage(url, _ => answers++, isCache: false);
        engine.Host.Step(3);

        Assert.Equal(0, answers);
        Assert.StartsWith("[HttpMgr] DownloadSprite() error : ", Assert.Single(log.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void ACachedTextureAnswersAtOnceAndAnUncachedOneIsFetchedAgain()
    {
        var answers = new List<Texture?>();
        HttpMgr.Instance!.DownTexture(address + ".png", answers.Add, isCache: false);
        StepUntil(() => answers.Count == 1);
        HttpMgr.Instance.DownTexture(address + ".png", answers.Add, isCache: true);
        StepUntil(() => answers.Count == 2);

        // Answered inside the call with the texture the second call stored, hence three answers
        // from two requests.
        HttpMgr.Instance.DownTexture(address + ".png", answers.Add, isCache: false);

        Assert.Equal(3, answers.Count);
        Assert.Equal((3, 2), (answers[0]!.Width, answers[0]!.Height));
        Assert.Same(answers[1], answers[2]);
        Assert.Equal(2, Requests(".png"));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("text")]
    public void AFailedTextureDownloadAnswersNoneWithAnErrorLine(string name)
    {
        var answers = new List<Texture?>();

        HttpMgr.Instance!.DownTexture(host.Urls.First() + "/" + name, answers.Add, isCache: true);
        StepUntil(() => answers.Count == 1);

        // Unlike DownloadImage, which leaves its callback uncalled on failure, DownTexture calls
        // back with null.
        Assert.Null(answers[0]);
        Assert.StartsWith("[HttpMgr]", Assert.Single(log.Errors), StringComparison.Ordinal);
    }

    private static byte[] PngBytes()
    {
        var path = Path.Combine(Path.GetTempPath(), "quenzar-image-" + Guid.NewGuid().ToString("N") + ".png");
        // The 3 by 2 size is not square, so swapped width and height would show in the assertions.
        FrameImage.Filled(3, 2, new Color32(200, 10, 10, 255)).WritePng(path);
        var bytes = File.ReadAllBytes(path);
        File.Delete(path);
        return bytes;
    }

    private int Requests(string suffix)
    {
        lock (requests)
        {
            return requests.Where(r => r.Key.EndsWith(suffix, StringComparison.Ordinal)).Sum(r => r.Value);
        }
    }

    // Each frame waits for the downloads started to come back, so a frame never runs ahead of an answer.
    private void StepUntil(Func<bool> condition, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string what = "") =>
        SettledFrames.StepUntil(engine.Host, condition, what, SettledFrames.HttpAnswers);
}
