/*
 * Lets other code work with one fixed set of channels, m_Items, while the bank behind it changes.
 * When m_ActiveItems raises, the working numbers are saved to the old bank and the new bank's
 * numbers are loaded; only values are copied, never the channels themselves.
 */
using Engine;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick;

/// <summary>Swaps the working set of int channels between banks: the old bank keeps the working values, the new one fills them.</summary>
public class ActiveItemsChange : SceneComponent
{
    public IntEventContainer m_Items;
    public IntEventContainerEvent m_ActiveItems;
    public IntEventContainer? m_CurrentlyActive;

    [NonSerialized] private Action? m_OnChange;

    private Action OnChange => m_OnChange ??= OnItemsChange;

    protected override void Awake()
    {
        m_ActiveItems.Register(OnChange);
        OnItemsChange();
    }

    protected override void OnDestroy() => m_ActiveItems?.Unregister(OnChange);

    private void OnItemsChange()
    {
        // Must come first, or loading the new bank would overwrite working values not yet saved.
        Copy(m_Items, m_CurrentlyActive);
        Copy(m_ActiveItems.value, m_Items);
        m_CurrentlyActive = m_ActiveItems.value;
    }

    private static void Copy(IntEventContainer? from, IntEventContainer? to)
    {
        if (from is null || to is null)
            return;
        // Lengths of 5 and 3 copy indexes 0 to 2 and leave the rest unchanged.
        int n = System.Math.Min(from.length, to.length);
        for (int i = 0; i < n; i++)
        {
            if (from[i] is { } source && to[i] is { } destination)
                destination.value = source.value;
        }
    }
}
