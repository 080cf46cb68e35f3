using Engine;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// On request, picks one prepared live-event offer uniformly at random and publishes its place in the container
/// (-1 for none). The random source is replaceable so a seeded one makes the choice repeatable.
/// </summary>
public class VarnexOfferRandomSingleSelect : SceneComponent
{
    public const int None = -1;

    [SerializeField] private BoolEvent? m_RequestSelect;
    [SerializeField] private IntEvent? m_SelectedOffer;
    [SerializeField] private VarnexOfferDataContainer? m_Offers;

    [NonSerialized] private readonly List<int> m_Prepared = new();
    private Action? m_OnSelect;

    private Action select => m_OnSelect ??= Select;

    [NonSerialized] public Random random = new();

    protected override void Awake()
    {
        m_RequestSelect?.Register(select);
        Select();
    }

    protected override void OnDestroy() => m_RequestSelect?.Unregister(select);

    public void Select()
    {
        if (m_RequestSelect?.value != true)
            return;
        m_Prepared.Clear();
        if (m_Offers != null)
        {
            long now = VarnexOfferClock.Now();
            var offers = m_Offers.data;
            for (int i = 0; i < offers.Length; i++)
            {
                if (offers[i] is not { } offer)
                    continue;
                offer.UpdateRunning(now);
                if (offer.isPrepared)
                    m_Prepared.Add(i);
            }
        }
        if (m_SelectedOffer != null)
            m_SelectedOffer.value = m_Prepared.Count == 0 ? None : m_Prepared[random.Next(m_Prepared.Count)];
        // the raised false makes this selection return at once
        m_RequestSelect.value = false;
    }
}
