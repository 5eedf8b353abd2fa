namespace Platform.GameServices;

/// <summary>The game-services package: set up once with a client configuration, then made the active social platform.</summary>
public interface IGameServicesPackage
{
    bool DebugLogEnabled { get; set; }

    void Initialize(GameServicesClientConfiguration configuration);

    /// <summary>The package's social platform, for the caller to make the active one.</summary>
    ISocialPlatform Activate();
}

/// <summary>
/// The package on a desktop: keeps the configuration it was given and activates a desktop social platform.
/// Activating before initialising fails, as the package does.
/// </summary>
public sealed class DesktopGameServicesPackage(Action<Action> post) : IGameServicesPackage
{
    public bool DebugLogEnabled { get; set; }

    public GameServicesClientConfiguration? Configuration { get; private set; }

    public DesktopSocialPlatform? Activated { get; private set; }

    public void Initialize(GameServicesClientConfiguration configuration) => Configuration = configuration;

    public ISocialPlatform Activate()
    {
        if (Configuration is null)
        {
            throw new InvalidOperationException("The game-services package is activated before it was initialised.");
        }

        return Activated ??= new DesktopSocialPlatform(post);
    }
}
