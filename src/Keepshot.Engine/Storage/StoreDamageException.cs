namespace Keepshot.Engine;

/// <summary>The store file can be read but is not a store this game can use (corrupt pages, a foreign schema).</summary>
internal sealed class StoreDamageException(string message) : Exception(message);
