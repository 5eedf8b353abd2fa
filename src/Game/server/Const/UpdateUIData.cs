namespace ProjectApp;

/// <summary>An optional update offered to the player, and what to run when the player declines it.</summary>
public sealed record UpdateUIData(Update update, Action? cancelFunc);
