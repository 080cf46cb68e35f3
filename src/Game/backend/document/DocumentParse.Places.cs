/*
 * Sorts the crests and locations of a player document into the containers and channels the caller
 * passes in. Both methods look up each document name in a full catalogue and sort the assets they
 * find by purchase state. An empty section or a missing catalogue ends either method early, before
 * its closing signal.
 */
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using SOEvents;

namespace Fennick.VarnexData;

public static partial class DocumentParse
{
    public static void ParseCrests(this PlayerDocument document, MetaObjectContainer? all, MetaObjectList? owned, MetaObjectList? available,
        BoolEvent? received)
    {
        // Cleared before the check, so a document without crests empties the owned list, while
        // available and received stay as they were.
        owned?.Clear();
        if (document.crest is not { Count: > 0 } crests || all == null)
        {
            return;
        }
        // Starts from a copy of the whole catalogue, and the loop then moves each purchased crest
        // from available to owned.
        available?.Initialize(all.data.ToArray());
        foreach (var (name, crest) in crests)
        {
            if (crest?.pst != EPurchaseState.Purchased || all.Find(name) is not { } found)
            {
                continue;
            }
            owned?.Add(found);
            available?.Remove(found);
        }
        if (received != null)
        {
            received.value = true;
        }
    }

    public static void ParseLocations(this PlayerDocument document, MetaObjectContainer? order, CustomConfigAssetContainer? all,
        CustomConfigAssetContainer? available, CustomConfigAssetContainer? unlocked, SOEvent? changed)
    {
        if (document.locations is not { Count: > 0 } locations || all == null)
        {
            return;
        }
        var open = new List<CustomConfigAsset>();
        var owned = new List<CustomConfigAsset>();
        foreach (var (name, location) in locations)
        {
            var index = all.IndexOf(name);
            if (index < 0 || location == null)
            {
                continue;
            }
            var asset = all[index];
            if (location.pst == EPurchaseState.Unlocked)
            {
                open.Add(asset);
            }
            else if (location.pst == EPurchaseState.Purchased)
            {
                owned.Add(asset);
            }
            if (asset is LocationType { m_UnlockState: { } unlockState })
            {
                unlockState.value = location.pst == EPurchaseState.Purchased;
            }
        }
        available?.Clear();
        unlocked?.Clear();
        // Output follows the order container, not the document: with order B, A and both
        // purchased, unlocked becomes B, A. A location missing from order is left out of both
        // lists, and a null order leaves them empty.
        foreach (var meta in order?.data ?? System.Array.Empty<MetaObject>())
        {
            if (meta == null)
            {
                continue;
            }
            if (open.Find(a => a.name == meta.name) is { } availableAsset)
            {
                available?.Add(availableAsset);
            }
            if (owned.Find(a => a.name == meta.name) is { } unlockedAsset)
            {
                unlocked?.Add(unlockedAsset);
            }
        }
        changed?.Raise();
    }
}
