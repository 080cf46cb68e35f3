namespace Fennick.Backend;

/// <summary>
/// The change of the player document that a command expects; the server's change is read from the answer as the
/// same class and compared with it.
/// </summary>
public abstract class VarnexDelta
{
    /// <summary>True when <paramref name="other"/> is of the same kind and has the same content.</summary>
    public abstract bool Equal(VarnexDelta? other);
}
