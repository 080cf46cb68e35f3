using Fennick.UI.MainMenu;

namespace Fennick.Configs.Containers;

/// <summary>The popups waiting to be shown.</summary>
public class PopupDataList : GenericList<PopupData> { }
