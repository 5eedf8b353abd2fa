namespace EndToEnd.Tests;

/// <summary>
/// The sample skeleton in a real window (the sample scripts' "skeleton" drive): dressed with the crown and
/// stopped halfway through a 0.4 s crossfade between two animations that both hold the arm straight up.
/// Its root stands at (110, 1140) in the reference window, 100 pixels a skeleton unit; the arm's shoulder is
/// 150 pixels above it.
/// </summary>
public sealed class SkeletonWindowTests : IDisposable
{
    private static readonly byte[] Red = [255, 0, 0];
    private static readonly byte[] Green = [0, 255, 0];
    private static readonly byte[] Background = [20, 51, 41];

    // The white body halfway from its setup white to the incoming animation's yellow.
    private static readonly byte[] HalfYellow = [255, 255, 128];

    private readonly string folder = Path.Combine(Path.GetTempPath(), "quenzar-e2e", Guid.NewGuid().ToString("N"));

    public SkeletonWindowTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void ADressedSkeletonHoldsItsArmUpThroughACrossfade()
    {
        var shot = DrivenScreenshot.Take("skeleton", folder);

        shot.AssertColour(Red, 110, 890, "the arm's tip, straight up");
        shot.AssertColour(Background, 139, 894, "where a mix sagging to 73 degrees would put the tip");
        shot.AssertColour(Background, 160, 990, "where the arm's setup pose would put it");
        shot.AssertColour(Green, 50, 1020, "the dressed crown");
        shot.AssertColour(HalfYellow, 110, 1100, "the body, halfway through its colour mix");
    }
}
