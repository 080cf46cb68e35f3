using System.Numerics;
using Fennick.FlatBuffers;

namespace Fennick.MatchLocal.Matches;

internal sealed partial class LocalMatch
{
    /// <summary>The seasonal objects of the match: one on each object place of the location while the rules name an event.</summary>
    public List<SpecialObjectState> SpecialObjects { get; } = new();

    /// <summary>
    /// A shot meets an object with the damage the handshake tells the client its weapon does (its damage plus its body
    /// damage), so the client's kill prediction and the server's judgement agree.
    /// </summary>
    private int ObjectDamage => m_options.BodyDamage + m_options.BodyDamage;

    private void PlaceSpecialObjects()
    {
        if (m_options.Seasonal is not { Objects.Count: > 0 } seasonal || m_options.Spawns is not { } layout)
        {
            return;
        }
        for (var i = 0; i < layout.ObjectPlaces.Count; i++)
        {
            SpecialObjects.Add(new SpecialObjectState(i, seasonal.Objects[i % seasonal.Objects.Count], layout.ObjectPlaces[i]));
        }
    }

    /// <summary>The standing object nearer along the ray than <paramref name="nearest"/>, which becomes its distance.</summary>
    private SpecialObjectState? ObjectAlong(Vector3 eye, Vector3 direction, ref float nearest)
    {
        SpecialObjectState? met = null;
        foreach (var obj in SpecialObjects)
        {
            if (obj.Standing && HitVolumes.ObjectAt(obj.Position, obj.Rule.Radius, obj.Rule.Height, eye, direction) is { } distance
                && distance < nearest)
            {
                (met, nearest) = (obj, distance);
            }
        }
        return met;
    }

    /// <summary>A shot on an object: its health with the cause, and at 0 a kill for the shooter and a time to stand up again.</summary>
    private void HitObject(Combatant shooter, SpecialObjectState obj)
    {
        var damage = ObjectDamage * (1 + BoostPower(shooter, BoostType.Damage));
        obj.Health = Math.Max(0, obj.Health - (int)Math.Max(0, Math.Round(damage)));
        obj.StatusCause = ActionType.Shoot;
        if (obj.Standing)
        {
            return;
        }
        obj.RespawnAt = Clock + obj.Rule.RespawnSeconds;
        shooter.Score += obj.Rule.Score;
        var type = (int)obj.Rule.Type;
        if ((uint)type < (uint)shooter.SpecialObjectKills.Length)
        {
            shooter.SpecialObjectKills[type]++;
            shooter.SpecialObjectKillEvents.Add(1 << type);
        }
        TeamStatsPending = true;
    }

    /// <summary>Killed objects whose time has come stand up again, whole, where they stood.</summary>
    private void StandUpObjects()
    {
        foreach (var obj in SpecialObjects)
        {
            if (!obj.Standing && Clock >= obj.RespawnAt)
            {
                obj.Health = obj.Rule.Health;
                obj.RespawnAt = double.MaxValue;
                obj.SpawnPending = true;
                obj.StatusCause = ActionType.Respawn;
            }
        }
    }

    public void ClearObjectsPending()
    {
        foreach (var obj in SpecialObjects)
        {
            obj.ClearPending();
        }
    }
}
