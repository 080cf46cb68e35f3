using Fennick.MatchLocal.Content;

namespace Fennick.MatchLocal.Matches;

internal sealed partial class LocalMatch
{
    /// <summary>
    /// The loadout's items as numbers of the content; a seat without a loadout (a bot) wears the content's defaults for
    /// its nation, and an item the content does not list is worn as no item.
    /// </summary>
    private WornItems WornItems(IReadOnlyDictionary<string, string>? loadout, string nation)
    {
        var items = m_options.Items;
        int Item(ItemIndex.Kind kind)
        {
            if (loadout == null)
            {
                return items.Default(kind, nation);
            }
            return loadout.TryGetValue(ItemIndex.LoadoutKinds[(int)kind], out var name) ? items.Id(kind, name) : 0;
        }
        return new WornItems(Item(ItemIndex.Kind.Weapon), Item(ItemIndex.Kind.Helmet), Item(ItemIndex.Kind.Armor), Item(ItemIndex.Kind.Camouflage));
    }

    /// <summary>A binocular action raises the binoculars, the next one lowers them again.</summary>
    private void ToggleBinoculars(Combatant seat)
    {
        seat.HoldingBinoculars = !seat.HoldingBinoculars;
        if (!seat.HoldingBinoculars)
        {
            StopSpotting(seat);
        }
    }

    /// <summary>
    /// Every person holding the binoculars on an enemy spots it a little more: 1 / the marking duration per second, told
    /// to the spotter; at 1 the enemy is marked. A look elsewhere, cover or death starts over and tells the spotter.
    /// </summary>
    private void SpotAll(double elapsed)
    {
        foreach (var seat in Seats)
        {
            if (seat.IsBot || !seat.HoldingBinoculars)
            {
                continue;
            }
            var target = seat.Alive && !seat.InCover ? InLineOfFire(seat) : null;
            if (target?.Id != seat.SpotTargetId)
            {
                StopSpotting(seat);
                seat.SpotTargetId = target?.Id ?? -1;
            }
            if (target == null || target.MarkedUntil > Clock || elapsed <= 0)
            {
                continue;
            }
            seat.SpotProgress += elapsed / m_options.MarkingSeconds;
            // the sum of a tick's steps may fall short of 1 by a rounding
            if (seat.SpotProgress >= 1 - 1e-9)
            {
                seat.SpotProgress = 0;
                Mark(seat, target);
                continue;
            }
            Report(seat, target.Id, (float)seat.SpotProgress);
        }
    }

    private static void StopSpotting(Combatant seat)
    {
        if (seat.SpotTargetId >= 0 && seat.SpotProgress > 0)
        {
            Report(seat, seat.SpotTargetId, 0f);
        }
        seat.SpotProgress = 0;
        seat.SpotTargetId = -1;
    }

    private static void Report(Combatant seat, int targetId, float progress)
    {
        for (var i = 0; i < seat.MarkProgresses.Count; i++)
        {
            if (seat.MarkProgresses[i].Id == targetId)
            {
                seat.MarkProgresses[i] = (targetId, progress);
                return;
            }
        }
        seat.MarkProgresses.Add((targetId, progress));
        if (!seat.MarkingDurationSent)
        {
            seat.MarkingDurationSent = seat.MarkingDurationPending = true;
        }
    }
}
