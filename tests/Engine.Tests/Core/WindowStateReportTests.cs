/*
 * Checks which focus and pause notices components receive as a WindowStateReport observes a series
 * of window states. The report is given no listener, so the notices have to reach the recorder
 * through the scene, which is why the host and the component exist before the first Observe.
 */
namespace Engine.Tests.Core;

[Collection("Engine")]
public sealed class WindowStateReportTests
{
    // Each state: "F" focused or "f" not, then "m" minimised or "-" not. The first one is the starting point.
    [Theory]
    [InlineData("F- F- fm fm F-", "focus False, pause True, pause False, focus True")]
    [InlineData("f- F- f-", "focus True, focus False")]
    [InlineData("fm fm", "")]
    public void ChangesAreToldInThePhonesOrderAndTheFirstStateIsTheStartingPoint(string states, string expected)
    {
        using var host = HeadlessHost.Create();
        var notices = new SceneObject("listener").AddComponent<NoticeRecorder>();
        var report = new WindowStateReport();

        foreach (var state in states.Split(' '))
        {
            report.Observe(isFocused: state[0] == 'F', isMinimised: state[1] == 'm');
        }

        // Order matters in the joined text: focus is lost before the pause starts, and the pause
        // ends before focus returns.
        Assert.Equal(expected, string.Join(", ", notices.Seen));
    }

    private sealed class NoticeRecorder : Component
    {
        public List<string> Seen { get; } = [];

        protected override void OnFocusChanged(bool focused) => Seen.Add($"focus {focused}");

        protected override void OnPauseChanged(bool paused) => Seen.Add($"pause {paused}");
    }
}
