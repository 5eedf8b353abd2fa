namespace Platform.Backend;

/// <summary>Which player data a login answer carries along; every flag off and no lists by default.</summary>
public sealed class PlayerInfoParameters
{
    public bool GetUserAccountInfo { get; set; }

    public bool GetUserData { get; set; }

    public List<string>? UserDataKeys { get; set; }

    public bool GetTitleData { get; set; }

    public List<string>? TitleDataKeys { get; set; }

    public bool GetPlayerStatistics { get; set; }

    public List<string>? PlayerStatisticNames { get; set; }

    public bool GetPlayerProfile { get; set; }

    /// <summary>Which profile fields answers include.</summary>
    public ProfileFields? ProfileConstraints { get; set; }
}

/// <summary>The profile fields an answer includes.</summary>
public sealed class ProfileFields
{
    public bool ShowDisplayName { get; set; }

    public bool ShowAvatarUrl { get; set; }

    public bool ShowCreated { get; set; }

    public bool ShowLastLogin { get; set; }

    public bool ShowLinkedAccounts { get; set; }

    public bool ShowStatistics { get; set; }
}
