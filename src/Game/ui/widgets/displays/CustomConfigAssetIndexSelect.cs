using Engine;
using Fennick.Configs;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>Writes the identity asset at the index into a selection channel, once per new index.</summary>
public class CustomConfigAssetIndexSelect : IndexChannelDisplay
{
    [SerializeField] private IntEvent m_Index;
    [SerializeField] private CustomConfigAssetEvent m_SelectedSO;
    [SerializeField] private CustomConfigAsset[] m_Values = Array.Empty<CustomConfigAsset>();
    [SerializeField] private int m_ActiveIndex = -1;

    protected override IntEvent? indexChannel => m_Index;

    public override void SetIndex(int index)
    {
        if (index < 0 || index == m_ActiveIndex)
            return;
        m_SelectedSO.value = m_Values[index];
        m_ActiveIndex = index;
    }
}
