using Engine;
using Engine.Content;

namespace Fennick.Configs;

/// <summary>Match types with their icons and allowed modes.</summary>
public class MatchTypeContainer : ConfigAsset
{
    public ModeType[] m_DefaultModes = Array.Empty<ModeType>();
    public MatchData[] m_MatchTypeContainer = Array.Empty<MatchData>();

    [Serializable]
    public class MatchData
    {
        public MatchType m_Id;
        public Sprite m_Icon;
        // content cannot hold a sprite: the icon is named by its content key and loaded where it is shown
        public AssetReference<Sprite> m_IconKey = new();
        public ModeType[] m_Modes = Array.Empty<ModeType>();
    }

    public MatchData? GetData(MatchType id) => TypeEntries.Get(m_MatchTypeContainer, e => e.m_Id, id);

    public MatchData? GetData(string name) => TypeEntries.Get(m_MatchTypeContainer, e => e.m_Id, name);

    public int GetIndex(CustomConfigAsset obj) => TypeEntries.IndexOf(m_MatchTypeContainer, e => e.m_Id, obj);

    public ModeType[] GetDefault() => m_DefaultModes;
}
