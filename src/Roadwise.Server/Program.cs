using Roadwise.Server;

try
{
    var app = RoadwiseServer.Create(args);
    app.Run();
    return 0;
}
catch (ServerContentException ex)
{
    // A broken content folder is the operator's to fix; say what is wrong instead of serving it.
    Console.Error.WriteLine($"Roadwise.Server: {ex.Message}");
    return 2;
}
