/*
 * Requests the bonus values at start and whenever the request event fires, then copies them into
 * channels indexed by the number of the bonus type. Awake zeroes the channels first, so listeners
 * see 0 until an answer arrives.
 */
using Engine;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.Backend;

/// <summary>Keeps the backend's current value of every bonus type in one double channel each.</summary>
public class BonusesHandler : SceneComponent
{
    public SOEvent m_RequestBonusesUpdate;
    public DoubleEventContainer m_Bonuses;

    protected override void Awake()
    {
        m_RequestBonusesUpdate?.Register(UpdateBonuses);
        if (m_Bonuses != null)
        {
            foreach (var channel in m_Bonuses.data)
            {
                if (channel != null)
                {
                    channel.value = 0;
                }
            }
        }
    }

    protected override void Start() => UpdateBonuses();

    protected override void OnDestroy() => m_RequestBonusesUpdate?.Unregister(UpdateBonuses);

    public void UpdateBonuses() => VarnexGetBonuses.Send(BonusesUpdated);

    public void BonusesUpdated(VarnexGetBonuses.GetBonusesResponseData? answer)
    {
        // An answer without bonuses leaves the channels at their last values.
        if (answer?.bonuses == null || m_Bonuses == null)
        {
            return;
        }
        // Types absent from the answer also keep their value, as nothing is reset here.
        foreach (var (type, value) in answer.bonuses)
        {
            var index = (int)type;
            // Guards against a type without a channel: number 12 in a container of length 10 is
            // skipped, and the rest are still applied.
            if (index >= 0 && index < m_Bonuses.length && m_Bonuses[index] != null)
            {
                m_Bonuses[index].value = value;
            }
        }
    }
}
