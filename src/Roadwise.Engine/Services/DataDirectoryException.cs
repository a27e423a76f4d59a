namespace Roadwise.Engine;

/// <summary>A data folder that cannot be used, with the reason as its message.</summary>
public sealed class DataDirectoryException(string message) : Exception(message);
