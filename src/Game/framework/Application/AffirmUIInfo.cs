namespace Quenzar;

/// <summary>What the confirmation dialog shows and runs: the payload of <see cref="AppMsg.UI_ShowAffirmUI"/>.</summary>
public sealed record AffirmUIInfo(string? contentInfo, string? affirmInfo, string? cancelInfo, Action? affirmFunc, Action? cancelFunc);
