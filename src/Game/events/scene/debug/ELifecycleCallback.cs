namespace Fennick.Enumerators;

/// <summary>Component lifecycle steps, as a flag set.</summary>
[Flags]
public enum ELifecycleCallback
{
    None = 0,
    Awake = 1,
    OnEnable = 2,
    Start = 4,
    Update = 8,
    LateUpdate = 16,
    OnDisable = 32,
    OnDestroy = 64,
}
