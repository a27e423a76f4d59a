namespace Roadwise.Engine.Tests;

public sealed class DataDirectoryTests
{
    [Fact]
    public void Prepare_creates_the_folders_and_AttachLog_writes_to_logs_roadwise_log()
    {
        using var dir = new TempDir();
        var dataDir = DataDirectory.Prepare(Path.Combine(dir.Path, "nested", "Roadwise"));

        Assert.True(Directory.Exists(Path.Combine(dataDir, "logs")));

        var marker = "attached " + Guid.NewGuid().ToString("N");
        var logPath = DataDirectory.AttachLog(dataDir);
        try
        {
            EngineLog.Warning("test", marker);
        }
        finally
        {
            EngineLog.DetachFile();
        }

        Assert.Equal(Path.Combine(dataDir, "logs", "roadwise.log"), logPath);
        Assert.Contains(marker, File.ReadAllText(logPath));
    }
}
