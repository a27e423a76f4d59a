using System.Net;
using System.Net.Sockets;

namespace Roadwise.Engine.Tests;

/// <summary>An HttpListener on 127.0.0.1 and a free port; each request goes to <see cref="Handler"/>.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly CancellationTokenSource _stopping = new();

    public LoopbackServer()
    {
        // The port can be taken between probing and listening; a few tries make that harmless.
        for (var attempt = 0; ; attempt++)
        {
            Port = FreePort();
            _listener = new HttpListener();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                _listener.Close();
            }
        }
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public Func<HttpListenerContext, CancellationToken, Task> Handler { get; set; } = (context, _) =>
    {
        context.Response.StatusCode = 200;
        context.Response.Close();
        return Task.CompletedTask;
    };

    /// <summary>A loopback port nobody listens on (at the moment of asking).</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        _stopping.Cancel();
        _listener.Close();
    }

    private async Task AcceptLoop()
    {
        while (!_stopping.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception) when (_stopping.IsCancellationRequested)
            {
                return;
            }
            catch (HttpListenerException)
            {
                return;
            }
            _ = Task.Run(async () =>
            {
                try
                {
                    await Handler(context, _stopping.Token);
                }
                catch (Exception)
                {
                    // The client hanging up on an oversized or slow reply is what some tests want.
                    context.Response.Abort();
                }
            });
        }
    }
}
