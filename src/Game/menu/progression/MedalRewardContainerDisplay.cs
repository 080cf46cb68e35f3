using System.Globalization;
using Engine;
using Fennick.Configs.Containers;

namespace Fennick.UI.PlayerProfile;

/// <summary>Fills its pool with one medal cell per entry of the medal table, each following the count channel of its medal type.</summary>
public class MedalRewardContainerDisplay : SceneComponent
{
    [SerializeField] private MetaObjectContainer? m_MedalsMeta;
    [SerializeField] private IntEventContainer? m_MedalsCount;

    [NonSerialized] private SceneObjectPool? m_Pool;

    protected override void Awake()
    {
        m_Pool = GetComponent<SceneObjectPool>();
        if (m_Pool == null)
        {
            Log.Error($"MedalRewardContainerDisplay::Awake {name} has no pool", this);
            return;
        }
        Fill();
    }

    public void Fill()
    {
        if (m_Pool == null || m_MedalsMeta == null)
            return;
        m_Pool.FreeAll();
        var medals = m_MedalsMeta.data;
        var cells = m_Pool.ReserveObjects(medals.Length);
        for (int k = 0; k < medals.Length; k++)
        {
            var medal = medals[k];
            var cell = cells[k].GetComponent<BaseMedalRewardDisplay>();
            if (medal == null || cell == null)
                continue;
            cell.SetDisplayData(medal, Count(MedalType(medal.name)), k);
        }
    }

    /// <summary>The medal type is the asset's name as a number; a name that is none reads type 0.</summary>
    public static int MedalType(string name)
        => int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var type) ? type : 0;

    private SOEvents.IntEvent? Count(int type)
        => m_MedalsCount != null && type >= 0 && type < m_MedalsCount.length ? m_MedalsCount[type] : null;
}
