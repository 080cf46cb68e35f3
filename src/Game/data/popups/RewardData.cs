using Fennick.VarnexData;

namespace Fennick.UI.MainMenu;

/// <summary>A backend reward to show; the creator fills the record after construction.</summary>
[Serializable]
public class RewardData : PopupData
{
    public Reward m_Data;

    public RewardData(string id) : base(id, EPopupType.Reward) { }
}
