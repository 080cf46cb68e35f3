/*
 * Turns lifecycle hooks into journal lines that tests can compare, with switches that make Update
 * throw or run a callback.
 */
using Engine;

namespace Engine.Tests.Core.Lifecycle;

/// <summary>Writes every hook it receives to a shared journal as "name.Hook".</summary>
internal class Recorder : SceneComponent
{
    /// <summary>
    /// Shared by all recorders, which preserves the order of hooks across objects; tests clear it
    /// before recording.
    /// </summary>
    public static readonly List<string> Journal = new();

    public Action<Recorder>? onUpdate;
    public int updates;
    public bool throwInUpdate;

    private void Note(string hook) => Journal.Add($"{name}.{hook}");

    public string Ping()
    {
        Note("Ping");
        return name;
    }

    protected override void Awake() => Note("Awake");

    protected override void OnEnable() => Note("OnEnable");

    protected override void Start() => Note("Start");

    protected override void Update()
    {
        // Counted and noted before the throw or callback, so a failing Update still shows up.
        updates++;
        Note("Update");
        if (throwInUpdate)
        {
            throw new InvalidOperationException("boom");
        }
        onUpdate?.Invoke(this);
    }

    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy() => Note("OnDestroy");
}
