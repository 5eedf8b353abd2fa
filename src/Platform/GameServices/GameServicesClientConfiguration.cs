/*
 * Collects sign-in options through chained calls on a builder obtained from Create, then freezes
 * them into a record with Build.
 */
namespace Platform.GameServices;

/// <summary>What the game-services client asks for when it signs a player in.</summary>
public sealed record GameServicesClientConfiguration(bool RequestsServerAuthCode, bool ForceRefresh, IReadOnlyList<string> OauthScopes)
{
    public static Builder Create() => new();

    public sealed class Builder
    {
        private readonly List<string> scopes = [];
        private bool requestsServerAuthCode;
        private bool forceRefresh;

        /// <summary>
        /// The last call's forceRefreshToken wins; without a call both flags stay false.
        /// </summary>
        public Builder RequestServerAuthCode(bool forceRefreshToken)
        {
            requestsServerAuthCode = true;
            forceRefresh = forceRefreshToken;
            return this;
        }

        public Builder AddOauthScope(string scope)
        {
            // Scopes keep call order, and duplicates stay.
            scopes.Add(scope);
            return this;
        }

        /// <summary>
        /// ToArray copies the list, so scopes added to the builder afterwards don't reach a
        /// configuration already built.
        /// </summary>
        public GameServicesClientConfiguration Build() => new(requestsServerAuthCode, forceRefresh, scopes.ToArray());
    }
}
