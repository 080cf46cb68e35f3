namespace Fennick;

/// <summary>Switches a container's layout and scroll view off while many children change state, so the layout is rebuilt once.</summary>
public interface ILayoutOptimizer
{
    void DisableLayout();

    void EnableLayout();
}
