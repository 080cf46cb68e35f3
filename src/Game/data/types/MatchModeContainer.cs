using Engine;

namespace Fennick.Configs;

/// <summary>Match modes with their icons.</summary>
public class MatchModeContainer : ConfigAsset
{
    public ModeData[] m_MatchModeContainer = Array.Empty<ModeData>();

    [Serializable]
    public class ModeData
    {
        public ModeType m_Id;
        public Sprite m_Icon;
        public Sprite m_Icon2;
    }

    public ModeData? GetData(ModeType id) => TypeEntries.Get(m_MatchModeContainer, e => e.m_Id, id);

    public ModeData? GetData(string name) => TypeEntries.Get(m_MatchModeContainer, e => e.m_Id, name);

    public int GetIndex(CustomConfigAsset obj) => TypeEntries.IndexOf(m_MatchModeContainer, e => e.m_Id, obj);
}
