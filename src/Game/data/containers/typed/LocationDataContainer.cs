using Engine;
using Engine.Content;

namespace Fennick.Configs.Containers;

/// <summary>The locations with their icons.</summary>
public class LocationDataContainer : ConfigAsset
{
    public LocationData[] m_LocationDataContainer = Array.Empty<LocationData>();

    [Serializable]
    public class LocationData
    {
        public LocationType m_Id;
        public Sprite m_Icon;
        // content cannot hold a sprite, so the icon is named by its content key and loaded where it is shown
        public AssetReference<Sprite> m_IconKey = new();
        public string m_Type = string.Empty;
    }

    public LocationData this[int index] => m_LocationDataContainer[index];

    public LocationData? GetData(LocationType id) => TypeEntries.Get(m_LocationDataContainer, e => e.m_Id, id);

    public LocationType? GetId(string name) => TypeEntries.Get(m_LocationDataContainer, e => e.m_Id, name)?.m_Id;

    public int GetIndex(string name) => TypeEntries.IndexOf(m_LocationDataContainer, e => e.m_Id, name);
}
