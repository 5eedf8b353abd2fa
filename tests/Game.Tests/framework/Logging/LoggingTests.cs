/*
 * Checks the logging path from LogUtil through LogMask to the captured output, and on to the files
 * that LogFileRecorder writes. The LogUtil tests read what was emitted through a LogCapture, the
 * masking tests call LogMask directly, and the recorder test works on real files below
 * PathConst.LogDir. The switch and the serialiser set by LogUtil.EnableLog are static, so Dispose
 * puts them back after each test, and TempAppFolders gives each test its own folders to write in.
 */
using Engine;
using Quenzar;

namespace Game.Tests;

[Collection("Engine")]
public class LoggingTests : IDisposable
{
    private readonly TempAppFolders folders = new();

    public void Dispose()
    {
        LogUtil.EnableLog(true, null);
        folders.Dispose();
    }

    [Fact]
    public void DisabledLoggingKeepsErrorLinesOnly()
    {
        using var log = new LogCapture();
        // The serialiser returns a fixed text, so a LogObject that ignored the switch would show
        // up in Infos.
        LogUtil.EnableLog(false, _ => "json");

        LogUtil.Log("plain");
        LogUtil.LogFormat("format {0}", 1);
        LogUtil.LogObject("obj", new object());
        LogUtil.LogError("error");
        LogUtil.LogErrorFormat("error {0}", 2);

        Assert.Empty(log.Infos);
        Assert.Equal(["error", "error 2"], log.Errors);
    }

    [Fact]
    public void LogObjectWritesThePrefixAndTheSerialisedObject()
    {
        using var log = new LogCapture();
        // For the argument 5 the serialiser gives {"v":5}; the expected line is the prefix, a line
        // break and that text.
        LogUtil.EnableLog(true, o => "{\"v\":" + o + "}");

        LogUtil.LogObject("[AppInfo]AppInfo:", 5);

        Assert.Equal(["[AppInfo]AppInfo:\n{\"v\":5}"], log.Infos);
    }

    /// <summary>
    /// The rows for coin, PreLoadId and timeInterval must come back unchanged, so a wider key match
    /// that hides ordinary values fails here. In the nested JSON rows the value ends at a quote of
    /// its own escaping depth. In the row with a\"b the escaped quote must not end the value, or b
    /// would stay readable. A receipt that holds an object is not masked whole: orderId stays and
    /// only signature is hidden.
    /// </summary>
    [Theory]
    [InlineData("login token=abc123def ok", "login token=*** ok")]
    [InlineData("{\"purchaseToken\":\"tok-1\",\"coin\":5}", "{\"purchaseToken\":\"***\",\"coin\":5}")]
    [InlineData("mail me at someone@example.com now", "mail me at *** now")]
    [InlineData("phone +49 151 2345678", "phone ***")]
    [InlineData("device 123e4567-e89b-12d3-a456-426614174000", "device ***")]
    [InlineData("[PrefsUtil]SetInt key:coin value:1200", "[PrefsUtil]SetInt key:coin value:1200")]
    [InlineData("PreLoadId=0 SceneIdx=3", "PreLoadId=0 SceneIdx=3")]
    [InlineData("[Channel]interval timeInterval:45", "[Channel]interval timeInterval:45")]
    [InlineData("fcm accesstoken=t1 user_email:x", "fcm accesstoken=*** user_email:***")]
    [InlineData("{\"device_id\":\"d1\",\"mobileNo\":\"5\"}", "{\"device_id\":\"***\",\"mobileNo\":\"***\"}")]
    [InlineData("""{"data":"{\"purchaseToken\":\"tok-1\",\"coin\":5}"}""", """{"data":"{\"purchaseToken\":\"***\",\"coin\":5}"}""")]
    [InlineData("""{"a":"{\"b\":\"{\\\"receipt\\\":\\\"r-1\\\"}\"}"}""", """{"a":"{\"b\":\"{\\\"receipt\\\":\\\"***\\\"}\"}"}""")]
    [InlineData("""{"token":"a\"b","coin":5}""", """{"token":"***","coin":5}""")]
    [InlineData("""{"receipt":{"orderId":"o-1","signature":"s-1"}}""", """{"receipt":{"orderId":"o-1","signature":"***"}}""")]
    public void SecretsAreMaskedAndTheRestOfTheLineStays(string line, string expected) =>
        Assert.Equal(expected, LogMask.Apply(line));

    [Fact]
    public void LinesThroughLogUtilAreMasked()
    {
        using var log = new LogCapture();
        // The value is joined to its key only by the formatting, so the mask has to see the
        // finished line and not the template.
        LogUtil.LogFormat("[Login]receipt={0}", "r-1234");
        LogUtil.LogError("bad email a@b.io");

        Assert.Equal(["[Login]receipt=***"], log.Infos);
        Assert.Equal(["bad email ***"], log.Errors);
    }

    [Fact]
    public void RegisteredAndSecretLookingKeysHaveTheirValuesMasked()
    {
        LogMask.RegisterSensitiveKey("Login_uid_record");

        // Three cases: a key registered just above, a key that is masked without being registered
        // in this test, and an ordinary key whose number comes back as the text 12.
        Assert.Equal(LogMask.Masked, LogMask.MaskValue("Login_uid_record", "v"));
        Assert.Equal(LogMask.Masked, LogMask.MaskValue("deviceId", "v"));
        Assert.Equal("12", LogMask.MaskValue("coin", 12));
    }

    /// <summary>
    /// Every entry is given the stack text, but only the Exception row expects it in the line.
    /// Assert shares the DEBUG tag, so the kind name in parentheses is what tells it apart.
    /// </summary>
    [Theory]
    [InlineData(LogKind.Error, "[ERROR] (Error): m")]
    [InlineData(LogKind.Assert, "[DEBUG] (Assert): m")]
    [InlineData(LogKind.Warning, "[WARN] (Warning): m")]
    [InlineData(LogKind.Info, "[INFO] (Log): m")]
    [InlineData(LogKind.Exception, "[ERROR] (Exception): m\nstack")]
    public void AFileLineCarriesTheTagAndKindName(LogKind kind, string expectedTail)
    {
        var line = LogFileRecorder.FormatLine(new LogEntry(kind, "m", "stack", 1), new DateTime(2024, 1, 2, 3, 4, 5));
        // The tail is matched together with the closing bracket before it, which leaves the
        // bracketed start of the line free to change its format.
        Assert.EndsWith("] " + expectedTail, line);
        Assert.StartsWith("[", line);
    }

    [Fact]
    public void ARunRemovesThePreviousRunsFilesKeepsTheDayFileAndRecordsItsOwnLines()
    {
        // The folder must exist before the leftovers are planted, because no recorder has been
        // opened yet.
        Directory.CreateDirectory(PathConst.LogDir);
        var old = Path.Combine(PathConst.LogDir, "old_Received.log");
        var oldUnhandled = Path.Combine(PathConst.LogDir, "old_Unhandled.log");
        var dayFile = Path.Combine(PathConst.LogDir, "log_20240309.txt");
        File.WriteAllText(old, "old");
        File.WriteAllText(oldUnhandled, "old");
        File.WriteAllText(dayFile, "the script host's lines of the day");

        string received;
        // Leaving this block closes the recorder, which has to happen before the line that must
        // not be recorded is logged below.
        using (var recorder = LogFileRecorder.Open())
        {
            received = recorder.ReceivedPath;
            EngineLog.Warning("careful token=t0k");
            // Four threads write 50 lines each, so 200 whole worker lines must be found later; a
            // lost or torn line lowers the count.
            var workers = Enumerable.Range(0, 4).Select(i => new Thread(() =>
            {
                for (var n = 0; n < 50; n++)
                {
                    EngineLog.Info($"worker {i} line {n}");
                }
            })).ToList();
            workers.ForEach(t => t.Start());
            // Joining inside the block makes sure all worker lines are sent while the recorder is
            // still open.
            workers.ForEach(t => t.Join());
        }

        EngineLog.Info("after close");
        Assert.False(File.Exists(old));
        Assert.False(File.Exists(oldUnhandled));
        Assert.Equal("the script host's lines of the day", File.ReadAllText(dayFile));
        // The day file, the received file and one more file of this run make three; a leftover of
        // the earlier run would raise the number.
        Assert.Equal(3, Directory.GetFiles(PathConst.LogDir).Length);
        Assert.EndsWith(PathConst.ReceivedLog, received);
        var lines = File.ReadAllLines(received);
        Assert.Contains(lines, l => l.EndsWith("[WARN] (Warning): careful token=***"));
        Assert.Equal(200, lines.Count(l => l.Contains("[INFO] (Log): worker ")));
        Assert.DoesNotContain(lines, l => l.Contains("after close"));
    }

    [Fact]
    public void TheLogFolderLivesInThePersistentDataFolder() =>
        Assert.Equal(folders.Persistent + "/Log/", PathConst.LogDir);
}
