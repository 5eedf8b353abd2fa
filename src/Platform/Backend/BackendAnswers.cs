namespace Platform.Backend;

/// <summary>A successful answer: the answer's data as JSON text and the custom data sent with the request.</summary>
public sealed record BackendResult(string Json, object? CustomData);

/// <summary>A failed request: the error code, its short message, the full report and the custom data sent with the request.</summary>
public sealed record BackendError(BackendErrorCode Error, string ErrorMessage, string Report, object? CustomData);

/// <summary>Why the backend service refused or could not answer a request.</summary>
public enum BackendErrorCode
{
    Unknown = 1,
    ConnectionError = 2,
    InvalidRequest = 3,
    NotLoggedIn = 4,
    NotFound = 5,
    InvalidReceipt = 6,
}
