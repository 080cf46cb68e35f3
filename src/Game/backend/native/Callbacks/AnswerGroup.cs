namespace Varnex.Callbacks;

/// <summary>
/// The success and failure entries that one named command registered for its single send. The library may hand
/// the same handle to a later command, so the entries are grouped by the command object, never by its handle.
/// Guarded by the registry's answer lock.
/// </summary>
internal sealed class AnswerGroup
{
    public List<(ulong Id, bool Success)> Entries { get; } = new(2);
}
