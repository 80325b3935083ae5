namespace Cubeway.RemoteServer;

/// <summary>The store file cannot be used as it is: damaged, of another kind, or out of reach. Its message names the file.</summary>
public sealed class StoreException(string message, Exception? inner = null) : Exception(message, inner);
