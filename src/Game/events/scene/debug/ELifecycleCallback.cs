namespace Fennick.Enumerators;

/// <summary>Component lifecycle points, as a flag set.</summary>
[Flags]
public enum ELifecycleCallback
{
    None = 0,
    Awake = 1,
    Start = 2,
    OnEnable = 4,
    OnDisable = 8,
    OnDestroy = 16,
    Update = 32,
    Everything = 255,
}
