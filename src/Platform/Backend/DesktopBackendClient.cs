namespace Platform.Backend;

/// <summary>
/// The desktop's backend service: it keeps no data and reaches no server. Every request is recorded and
/// answered through the given poster (on the main thread, in a later frame): with a failure queued for its
/// call, else with the answer set for its call, else with an empty object. A login signs the desktop player in.
/// </summary>
public sealed class DesktopBackendClient(Action<Action> post) : IBackendClient
{
    public const string DesktopPlayerId = "DESKTOP-PLAYER";

    private const string LoginPrefix = "LoginWith";

    private readonly Dictionary<string, string> answers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Queue<(BackendErrorCode Code, string Message)>> failures = new(StringComparer.Ordinal);
    private readonly List<BackendCall> sent = [];

    public string? TitleId { get; set; }

    public bool IsLoggedIn { get; private set; }

    /// <summary>Every request in the order it was sent.</summary>
    public IReadOnlyList<BackendCall> Sent => sent;

    public void ForgetAllCredentials() => IsLoggedIn = false;

    /// <summary>The JSON text that answers every later request of this call.</summary>
    public void SetAnswer(string api, string json) => answers[api] = json;

    /// <summary>The next request of this call fails with this code and message.</summary>
    public void FailNext(string api, BackendErrorCode code, string message)
    {
        if (!failures.TryGetValue(api, out var queue))
        {
            failures[api] = queue = new Queue<(BackendErrorCode, string)>();
        }

        queue.Enqueue((code, message));
    }

    public void Send(BackendRequest request, object? customData, Action<BackendResult> onSuccess, Action<BackendError> onError)
    {
        sent.Add(new BackendCall(request, customData));
        if (failures.TryGetValue(request.Api, out var queue) && queue.TryDequeue(out var failure))
        {
            var report = request.Api + " failed: " + failure.Code + " " + failure.Message;
            post(() => onError(new BackendError(failure.Code, failure.Message, report, customData)));
            return;
        }

        var json = answers.GetValueOrDefault(request.Api, DefaultAnswer(request.Api));
        post(() =>
        {
            IsLoggedIn |= IsLogin(request.Api);
            onSuccess(new BackendResult(json, customData));
        });
    }

    private static bool IsLogin(string api) => api.StartsWith(LoginPrefix, StringComparison.Ordinal);

    private static string DefaultAnswer(string api) =>
        IsLogin(api) ? "{\"PlayerId\":\"" + DesktopPlayerId + "\",\"NewlyCreated\":false}" : "{}";
}

/// <summary>A request as the desktop backend received it.</summary>
public sealed record BackendCall(BackendRequest Request, object? CustomData);
