namespace Fennick.TestFixtures.Match.Schema;

/// <summary>A read message differs from what the contract wrote.</summary>
public sealed class SchemaMismatchException(string message) : Exception(message);
