namespace Fennick.Configs.Items;

/// <summary>The flags of an item that the menus test.</summary>
[Flags]
public enum EItemState
{
    Nothing = 0,
    Available = 1,
    Bought = 2,
    Upgrading = 4,
    Equipped = 8,
    New = 16,
    Everything = 255,
}
