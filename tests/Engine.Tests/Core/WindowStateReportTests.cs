namespace Engine.Tests.Core;

[Collection("Engine")]
public sealed class WindowStateReportTests
{
    [Fact]
    public void MinimiseAndRestoreAreToldAsAPhoneTellsThem()
    {
        using var host = HeadlessHost.Create();
        var notices = new SceneObject("listener").AddComponent<NoticeRecorder>();
        var report = new WindowStateReport();

        report.Observe(isFocused: true, isMinimised: false);
        report.Observe(isFocused: true, isMinimised: false);
        report.Observe(isFocused: false, isMinimised: true);
        report.Observe(isFocused: false, isMinimised: true);
        report.Observe(isFocused: true, isMinimised: false);

        Assert.Equal(["focus False", "pause True", "pause False", "focus True"], notices.Seen);
    }

    [Fact]
    public void TheFirstStateIsTheStartingPointEvenWithoutFocus()
    {
        using var host = HeadlessHost.Create();
        var notices = new SceneObject("listener").AddComponent<NoticeRecorder>();
        var report = new WindowStateReport();

        report.Observe(isFocused: false, isMinimised: false);
        report.Observe(isFocused: true, isMinimised: false);
        report.Observe(isFocused: false, isMinimised: false);

        Assert.Equal(["focus True", "focus False"], notices.Seen);
    }

    private sealed class NoticeRecorder : Component
    {
        public List<string> Seen { get; } = [];

        protected override void OnFocusChanged(bool focused) => Seen.Add($"focus {focused}");

        protected override void OnPauseChanged(bool paused) => Seen.Add($"pause {paused}");
    }
}
