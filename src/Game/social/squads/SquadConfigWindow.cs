using System.Globalization;
using Engine;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>
/// Creates the player's squad or edits it for a price in diamonds. The price is spent only after the backend's
/// answer; a refusal shows the name as incorrect only when the backend refused the name.
/// </summary>
public class SquadConfigWindow : SceneComponent
{
    public enum SendType
    {
        Create = 0,
        Edit = 1,
        Count = 2,
    }

    /// <summary>The backend's refusal of a squad name (taken, empty, too long).</summary>
    public const uint NameRefused = 1001;

    /// <summary>The backend's refusal of a balance short of the price.</summary>
    public const uint BalanceRefused = 1005;

    public StringEvent m_SelectedCrestId;
    public StringEvent m_PendingCrestId;
    public SquadResponseSOEvent m_SquadResponseEvent;
    public SendType m_SendType;
    public int m_Cost = 100;
    public BoolEvent? m_IncorrectName;
    public ResponseList m_OnRequest = new();
    public ResponseList m_OnSquadResponse = new();

    [NonSerialized]
    private BuyableDisplay? m_Price;
    [NonSerialized]
    private Action? m_OnCrest;
    [NonSerialized]
    private Action? m_OnResponse;
    [NonSerialized]
    private Action<uint>? m_OnFailCode;

    public int squadType { get; set; }

    public string? squadName { get; set; }

    public string? squadDescription { get; set; }

    // The window's fields and drop-down write through these.
    public void SetName(string text) => squadName = text;

    public void SetDescription(string text) => squadDescription = text;

    public void SetType(int type) => squadType = type;

    protected override void Start()
    {
        m_Price = GetComponent<BuyableDisplay>();
        m_Price?.SetCurrencyAndCost(ECurrencyType.Diamond, m_Cost);
        m_SelectedCrestId?.Register(m_OnCrest = OnSquadCrestIdChange);
        OnSquadCrestIdChange();
    }

    protected override void OnDisable() => OnSquadCrestIdChange();

    protected override void OnDestroy()
    {
        if (m_OnCrest != null)
            m_SelectedCrestId?.Unregister(m_OnCrest);
        if (m_OnResponse != null)
            m_SquadResponseEvent?.Unregister(m_OnResponse);
    }

    public void OnSquadCrestIdChange()
    {
        if (m_PendingCrestId != null && m_SelectedCrestId != null)
            m_PendingCrestId.value = m_SelectedCrestId.value;
    }

    /// <summary>The confirm button.</summary>
    public void SendConfig()
    {
        bool refused = string.IsNullOrWhiteSpace(squadName);
        if (m_IncorrectName != null)
            m_IncorrectName.value = refused;
        if (refused || m_SendType == SendType.Count)
            return;
        var record = BuildDataIfBought(m_SendType == SendType.Edit);
        if (record == null)
            return;
        m_OnResponse ??= OnSquadResponse;
        m_OnFailCode ??= OnFail;
        m_SquadResponseEvent.Unregister(m_OnResponse);
        m_SquadResponseEvent.Register(m_OnResponse);
        if (m_SendType == SendType.Edit)
            VarnexSquadActions.SendEdit(record, m_SquadResponseEvent, null, m_OnFailCode);
        else
            VarnexSquadActions.SendCreate(record, m_SquadResponseEvent, null, m_OnFailCode);
    }

    /// <summary>The request record, or none when the diamonds are short or (for an edit) nothing changed.</summary>
    public VarnexSquadActions.ConfigRequestData? BuildDataIfBought(bool bCheckChanged)
    {
        bool enough = m_Price == null || m_Price.IsEnoughToBuy(true);
        bool changed = !bCheckChanged || DetailsChanged();
        if (!enough || !changed)
            return null;
        m_OnRequest?.Invoke();
        return new VarnexSquadActions.ConfigRequestData
        {
            crest = PendingCrest(),
            access = squadType,
            name = squadName,
            desc = squadDescription,
        };
    }

    public bool DetailsChanged()
    {
        squadDescription ??= string.Empty;
        var config = m_SquadResponseEvent?.value?.config;
        if (config == null)
            return true;
        return !string.Equals(config.name, squadName, StringComparison.Ordinal)
            || config.access != squadType
            || !string.Equals(config.desc ?? string.Empty, squadDescription, StringComparison.Ordinal)
            || config.crest != PendingCrest();
    }

    // Empty or non-numeric text used to throw here: it falls back to the default crest.
    private int PendingCrest()
    {
        string? text = m_PendingCrestId?.value;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int crest) && crest >= 0)
            return crest;
        Log.Warning($"SquadConfigWindow::PendingCrest the crest id \"{text}\" is not a crest number; the default crest {DefaultCrest} is sent", this);
        return DefaultCrest;
    }

    public const int DefaultCrest = 0;

    /// <summary>
    /// The backend took the price in the same step that made the change, so the answer's squad is applied whatever the
    /// local balance says meanwhile; the resent document has the backend's balance.
    /// </summary>
    public void OnSquadResponse()
    {
        if (m_OnResponse != null)
            m_SquadResponseEvent.Unregister(m_OnResponse);
        if (m_Price != null && m_Price.IsEnoughToBuy(false))
            m_Price.TryBuy();
        m_OnSquadResponse?.Invoke();
    }

    public void OnFail(uint code)
    {
        if (m_OnResponse != null)
            m_SquadResponseEvent.Unregister(m_OnResponse);
        if (code == NameRefused && m_IncorrectName != null)
            m_IncorrectName.value = true;
        else if (code == BalanceRefused)
            m_Price?.RequestNoFundsPopup();
    }
}
