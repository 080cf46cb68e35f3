namespace Engine;

public enum ParticleSystemStopBehavior
{
    /// <summary>Clears every particle at once.</summary>
    StopEmittingAndClear = 0,

    /// <summary>Lets the live particles finish their lives.</summary>
    StopEmitting = 1,
}
