/*
 * Gives each test a temporary content folder and, on request, a running server that reads from it.
 * The constructor writes the document and pictures, StartAsync starts the server and fills in
 * Address, and disposal stops the server before it deletes the folder. The nested logger classes
 * feed the server's messages into Log.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Roadwise.Server.Tests;

/// <summary>
/// A content folder of the test's own and the real server answering from it on a free loopback
/// port. Every line the server logs is kept in <see cref="Log"/>.
/// </summary>
internal sealed class TestContent : IAsyncDisposable
{
    public const string PictureAppId = "com.roadwise.parking";

    /// <summary>
    /// Stays null until a start succeeds, which is how disposal knows whether there is a server to
    /// stop.
    /// </summary>
    private WebApplication? app;

    public TestContent(string document = "{}", params string[] pictureAppIds)
    {
        // The new GUID keeps tests that run at the same time out of each other's folders.
        Folder = Path.Combine(Path.GetTempPath(), "roadwise-server-" + Guid.NewGuid().ToString("N"));
        WriteDocument(document);
        // Must come before the pictures are written, because WriteAllBytes does not create
        // folders.
        Directory.CreateDirectory(Path.Combine(Folder, ServerContent.PicturesFolder));
        foreach (var id in pictureAppIds)
        {
            WritePicture(id, ShippedPicture);
        }
    }

    public string Folder { get; }

    /// <summary>
    /// Server threads add lines while a test reads them, so the queue has to be a concurrent one.
    /// </summary>
    public ConcurrentQueue<string> Log { get; } = new();

    /// <summary>The server's address with a trailing slash, once started.</summary>
    public string Address { get; private set; } = "";

    /// <summary>The 480 x 320 JPEG the server ships with.</summary>
    public static byte[] ShippedPicture => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", ServerContent.PicturesFolder, PictureAppId + ".jpg"));

    /// <summary>
    /// Replaces the document, also under a running server, and creates its folder when needed.
    /// </summary>
    public void WriteDocument(string text)
    {
        var file = Path.Combine(Folder, ServerContent.DocumentPath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    public void WritePicture(string appId, byte[] bytes) =>
        File.WriteAllBytes(Path.Combine(Folder, ServerContent.PicturesFolder, appId + ".jpg"), bytes);

    public async Task<TestContent> StartAsync()
    {
        app = await RoadwiseServer.StartOnFreePortAsync(Folder, builder =>
            builder.Logging.AddProvider(new ListProvider(Log)));
        // The port is only known once the server listens, so the address is read after the start.
        Address = RoadwiseServer.BaseAddress(app);
        return this;
    }

    public async ValueTask DisposeAsync()
    {
        if (app is not null)
        {
            // The server stops first, so that it no longer uses the folder when it is deleted.
            await app.StopAsync();
            await app.DisposeAsync();
        }
        Directory.Delete(Folder, recursive: true);
    }

    private sealed class ListProvider(ConcurrentQueue<string> lines) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new ListLogger(lines);

        public void Dispose()
        {
        }
    }

    private sealed class ListLogger(ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        /// <summary>
        /// Keeps only the formatted text; level and category are dropped.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue(formatter(state, exception));
    }
}
