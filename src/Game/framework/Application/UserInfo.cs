namespace Quenzar;

/// <summary>The signed-in player; the login creates it and model storage keys use its id.</summary>
public sealed class UserInfo
{
    public string? userId;
}
