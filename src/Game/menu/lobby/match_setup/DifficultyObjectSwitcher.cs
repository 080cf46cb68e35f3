/*
 * Makes a single pass in Start, so a later change of the difficulty channel moves nothing here,
 * and without a channel the objects keep the states they have.
 */
using Engine;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick;

/// <summary>At start, shows the scene objects meant for the coming battle's difficulty and hides the others.</summary>
public class DifficultyObjectSwitcher : SceneComponent
{
    [SerializeField] private IntEvent? m_Difficulty;
    [SerializeField] private List<DifficultyCollection> m_DifficultyCollections = new();

    [Serializable]
    public class DifficultyCollection
    {
        public EDifficulty m_DifficultyValue;
        public List<SceneObject?> m_Objects = new();
    }

    protected override void Start()
    {
        if (m_Difficulty == null)
            return;
        foreach (var collection in m_DifficultyCollections)
        {
            // Collections are applied in list order, so an object listed in two of them ends in
            // the state the later one gives it.
            bool wanted = (int)collection.m_DifficultyValue == m_Difficulty.value;
            foreach (var target in collection.m_Objects)
            {
                if (target != null && target.activeSelf != wanted)
                    target.SetActive(wanted);
            }
        }
    }
}
