namespace Fennick.MatchLocal.Matches;

internal sealed partial class Combatant
{
    /// <summary>The item numbers of the profile: weapon, helmet, armour and camouflage (0 is no item).</summary>
    public WornItems Items { get; init; }

    /// <summary>Between two binocular actions a person looks through the binoculars.</summary>
    public bool HoldingBinoculars { get; set; }

    /// <summary>The enemy the binoculars rest on (−1 for none) and how far its marking has come, 0..1.</summary>
    public int SpotTargetId { get; set; } = -1;

    public double SpotProgress { get; set; }

    /// <summary>Marking progress this seat is told since its last personal message.</summary>
    public List<(int Id, float Progress)> MarkProgresses { get; } = new();

    /// <summary>The marking duration goes out with the first progress a seat is told of.</summary>
    public bool MarkingDurationSent { get; set; }

    public bool MarkingDurationPending { get; set; }
}

/// <summary>The item numbers a seat wears, as its profile names them.</summary>
internal readonly record struct WornItems(int Weapon, int Helmet, int Armor, int Camouflage);
