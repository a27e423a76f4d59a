namespace Roadwise.Server;

/// <summary>The content folder cannot be served as it is; the message names the file and what is wrong.</summary>
public sealed class ServerContentException(string message) : Exception(message);
