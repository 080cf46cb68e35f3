using FB = Fennick.FlatBuffers;

namespace Fennick.MatchViewPlaceholders;

/// <summary>Silent stand-in for the match view's <see cref="IAidKitSlots"/> until [I-10] (active consumables and in-match refill) replaces it and deletes this class.</summary>
internal sealed class AidKitSlotsPlaceholder : IAidKitSlots
{
    // as many slots as the server hands out, so its kits are taken silently
    public int slotCount => 5;

    public void ClearSlot(int slot)
    {
    }

    public void SetSlot(int slot, long amount, float healTime, int instantHealth, int overtimeHealth, string id)
    {
    }

    public int InstantHealth(FB.ActionType aidKit) => 0;
}
