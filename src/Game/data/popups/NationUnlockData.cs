/*
 * Requests a nation unlock popup, adding only the kind to the id.
 */
namespace Fennick.UI.MainMenu;

[Serializable]
public class NationUnlockData : PopupData
{
    public NationUnlockData(string id) : base(id, EPopupType.NationUnlock) { }
}
