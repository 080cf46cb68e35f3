using Fennick.VarnexData;

namespace Fennick.UI.MainMenu;

/// <summary>A backend reward to show; the creator fills the record after construction.</summary>
[Serializable]
public class RewardData : PopupData
{
    public Reward m_Data;

    /// <summary>The backend has applied it already (a verified purchase): claiming only closes the popup.</summary>
    public bool m_Applied;

    public RewardData(string id) : base(id, EPopupType.Reward) { }
}
