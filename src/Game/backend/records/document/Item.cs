using Fennick.Configs.Items;

namespace Fennick.VarnexData;

/// <summary>One owned thing of the player document with its purchase state.</summary>
public class Item
{
    public EPurchaseState pst;
}
