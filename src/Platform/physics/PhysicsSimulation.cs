namespace Platform;

/// <summary>The switch of the automatic physics simulation (the engine here only casts rays; the switch is kept and read).</summary>
public static class PhysicsSimulation
{
    public static bool autoSimulation { get; set; } = true;
}
