using Fennick.Configs;

namespace Fennick.UI.MainMenu;

/// <summary>The selection identity of one item of a list, made at run time; selectors compare it by reference.</summary>
public class ItemSelector : CustomConfigAsset
{
    public string m_Key = string.Empty;
}
