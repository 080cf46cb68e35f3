using Engine;

namespace Fennick.UI.MainMenu;

/// <summary>The equipped item names of one nation; empty at the start of every run.</summary>
public class NationEquip : ConfigAsset
{
    public string? m_Nation;
    public string? m_Weapon;
    public string? m_Helmet;
    public string? m_Armor;
    public string? m_Binoculars;
    public string? m_Camo;

    protected override void OnLoaded()
    {
        ResetNation();
        ResetItems();
        ResetConsumables();
    }

    public void ResetNation() => m_Nation = null;

    public void ResetItems()
    {
        m_Weapon = null;
        m_Helmet = null;
        m_Armor = null;
        m_Binoculars = null;
    }

    public void ResetConsumables() => m_Camo = null;
}
