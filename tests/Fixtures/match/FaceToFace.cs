using System.Numerics;
using Fennick.FlatBuffers;
using Fennick.MatchLocal;
using Fennick.MatchLocal.Matches;

namespace Fennick.TestFixtures.Match;

/// <summary>
/// Places where a person's first aim, along the spawn's facing, runs into a standing enemy's body ten metres ahead,
/// without sway or kick: the local server's line of fire then agrees with a client that shoots without aiming. The
/// enemies stand as high as the view the spawn gives (the place plus the arm offset of 1.5), so the level aim meets them
/// where it met them from the place itself.
/// </summary>
public static class FaceToFace
{
    public static SpawnLayout Layout(int perTeam = 4) => new("Range",
        Enumerable.Repeat(new SpawnPlace(Vector3.Zero, PostureState.Standing), perTeam).ToList(),
        Enumerable.Repeat(new SpawnPlace(new Vector3(0, 1.5f, 10), PostureState.Standing), perTeam).ToList());

    /// <summary>No sway and no kick: the aim is exactly where the test turned it.</summary>
    public static readonly SwayConfig Still = new()
    {
        MinRadius = 0, MaxRadius = 0, VerticalMin = 0, VerticalMax = 0, HorizontalMin = 0, HorizontalMax = 0,
    };
}
