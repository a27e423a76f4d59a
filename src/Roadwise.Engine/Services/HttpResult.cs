namespace Roadwise.Engine;

/// <summary>The outcome of one request: a value, or an error text a player or a log can read.</summary>
public sealed class HttpResult<T>
{
    private HttpResult(bool ok, T? value, string? error, int statusCode)
    {
        Ok = ok;
        Value = value;
        Error = error;
        StatusCode = statusCode;
    }

    public bool Ok { get; }

    /// <summary>The body on success; default on failure.</summary>
    public T? Value { get; }

    /// <summary>Null on success.</summary>
    public string? Error { get; }

    /// <summary>The HTTP status, or 0 when no response arrived.</summary>
    public int StatusCode { get; }

    public static HttpResult<T> Success(int statusCode, T value) => new(true, value, null, statusCode);

    public static HttpResult<T> Failure(int statusCode, string error) => new(false, default, error, statusCode);

    public override string ToString() => Ok ? $"OK {StatusCode}" : $"failed ({StatusCode}): {Error}";
}
