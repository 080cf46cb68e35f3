using Engine;
using Engine.Content;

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
        // content cannot hold a sprite: the icon is named by its content key and loaded where it is shown
        public AssetReference<Sprite> m_IconKey = new();
        public Sprite m_Icon2;
    }

    public ModeData? GetData(ModeType id) => TypeEntries.Get(m_MatchModeContainer, e => e.m_Id, id);

    public ModeData? GetData(string name) => TypeEntries.Get(m_MatchModeContainer, e => e.m_Id, name);

    public int GetIndex(CustomConfigAsset obj) => TypeEntries.IndexOf(m_MatchModeContainer, e => e.m_Id, obj);
}
