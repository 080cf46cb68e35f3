using Engine;
using Fennick.Configs.Containers;

namespace Fennick.UI.MainMenu;

/// <summary>
/// Reports the prepared live events to the backend whenever that set changes, since only the device knows whether an
/// event's content is downloaded; the backend credits a pack's event bonus only for events reported here.
/// </summary>
public class VarnexOfferBonusReport : SceneComponent
{
    [SerializeField] private VarnexOfferDataContainer? m_Offers;
    [SerializeField] private SOEvents.BoolEvent? m_DocumentReceived;

    [NonSerialized] private readonly List<int> m_Prepared = new();
    // the backend starts every session with nothing reported
    [NonSerialized] private int[] m_Sent = System.Array.Empty<int>();
    private Action? m_OnChange;
    private Action? m_OnDocument;

    /// <summary>Replaced by tests; the backend command otherwise.</summary>
    [NonSerialized] public Action<int[]> send = VarnexLiveopPrepared.Send;

    private Action change => m_OnChange ??= Report;
    private Action document => m_OnDocument ??= OnDocument;

    protected override void OnEnable()
    {
        foreach (var offer in m_Offers?.data ?? System.Array.Empty<Fennick.Configs.VarnexOffers.VarnexOfferData>())
            offer?.RegisterToPrepared(change);
        m_DocumentReceived?.Register(document);
        Report();
        OnDocument();
    }

    protected override void OnDisable()
    {
        foreach (var offer in m_Offers?.data ?? System.Array.Empty<Fennick.Configs.VarnexOffers.VarnexOfferData>())
            offer?.UnregisterFromPrepared(change);
        m_DocumentReceived?.Unregister(document);
    }

    // A report sent before sign-in (an event restored from the cache) is forgotten by the backend's start: say it again.
    private void OnDocument()
    {
        if (m_DocumentReceived?.value != true)
            return;
        m_DocumentReceived.Unregister(document);
        if (m_Sent.Length > 0)
            send(m_Sent);
    }

    public void Report()
    {
        m_Prepared.Clear();
        long now = VarnexOfferClock.Now();
        foreach (var offer in m_Offers?.data ?? System.Array.Empty<Fennick.Configs.VarnexOffers.VarnexOfferData>())
        {
            if (offer != null && VarnexOfferBonusPurchase.GrantsBonus(offer, now) && !m_Prepared.Contains((int)offer.type))
                m_Prepared.Add((int)offer.type);
        }
        if (m_Sent.AsSpan().SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_Prepared)))
            return;
        m_Sent = m_Prepared.ToArray();
        send(m_Sent);
    }
}
