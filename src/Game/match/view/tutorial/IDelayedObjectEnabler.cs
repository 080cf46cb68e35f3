namespace Fennick.Tutorial;

/// <summary>What the tutorial's bots need of the component that switches their parts on after a delay.</summary>
public interface IDelayedObjectEnabler
{
    void Enable(bool bEnable);
}
