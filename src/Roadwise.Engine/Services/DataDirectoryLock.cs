namespace Roadwise.Engine;

/// <summary>This process's hold on a data folder; see <see cref="DataDirectory.TryLock"/>.</summary>
public sealed class DataDirectoryLock : IDisposable
{
    private readonly FileStream _file;

    internal DataDirectoryLock(FileStream file) => _file = file;

    public void Dispose() => _file.Dispose();
}
