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
        owned?.Clear();
        if (document.crest is not { Count: > 0 } crests || all == null)
        {
            return;
        }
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
}
