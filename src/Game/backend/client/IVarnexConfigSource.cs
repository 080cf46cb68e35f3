namespace Fennick.Backend;

/// <summary>What the client hands to the library's settings when it connects: secret key, time-outs, batch size.</summary>
public interface IVarnexConfigSource
{
    /// <summary>Never logged; registered as a secret by whoever reads it.</summary>
    string appSecret { get; }

    uint timeout { get; }

    uint dlcTimeout { get; }

    uint maxBatchSize { get; }
}
