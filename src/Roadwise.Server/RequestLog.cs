/*
 * Wraps the rest of the request pipeline, timing the call to next and writing a log line once it
 * has finished or failed.
 */
using System.Diagnostics;

namespace Roadwise.Server;

/// <summary>One line per request: method, path and query, status, time taken.</summary>
public sealed class RequestLog(RequestDelegate next, ILogger<RequestLog> log)
{
    public async Task InvokeAsync(HttpContext http)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(http);
        }
        finally
        {
            // This runs when next throws too, and the exception then carries on to the caller.
            var request = http.Request;
            log.LogInformation("{Method} {Path}{Query} {Status} {Milliseconds:0.0} ms",
                request.Method, request.Path.Value, request.QueryString.Value, http.Response.StatusCode,
                Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }
}
