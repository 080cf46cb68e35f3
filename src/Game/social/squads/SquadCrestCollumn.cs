using Fennick.Configs;
using Fennick.Table;

namespace Fennick.UI.Elements;

/// <summary>The crest image of a squad by its crest id (see <see cref="SquadCrests"/>).</summary>
public class SquadCrestCollumn : SpriteMetaIdCollumn
{
    protected override void OnValueChanged(string id)
    {
        var value = m_DefaultIcon;
        var meta = SquadCrests.Find(m_SpriteData, id);
        if (meta?.m_Data is not null && m_SpriteEnum is not null)
            value = Value.ReadValue(meta.m_Data, m_SpriteEnum, nameof(SquadCrestCollumn), "sprite");
        LoadAssetReference(value);
    }
}
