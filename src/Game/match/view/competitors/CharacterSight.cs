using System.Numerics;
using Engine;

namespace Fennick.UI.PlayerControl;

/// <summary>How a character lies to a view direction: the angle to its middle, its height and its distance.</summary>
public static class CharacterSight
{
    /// <summary>
    /// False for a character without a mesh renderer or standing at the eye. The engine draws no skinned meshes: the
    /// first mesh renderer gives the character's height.
    /// </summary>
    public static bool AngleToMiddle(SceneObject character, Vector3 eye, Vector3 forward, out float angle, out float height, out float distance)
    {
        angle = height = distance = 0f;
        if (character.GetComponentInChildren<MeshRenderer>() is not { } renderer)
            return false;
        height = renderer.bounds.size.Y;
        Vector3 v = character.transform.position + new Vector3(0f, height / 2f, 0f) - eye;
        distance = v.Length();
        if (distance <= 0f)
            return false;
        angle = MathF.Acos(System.Math.Clamp(Vector3.Dot(forward, v / distance), -1f, 1f));
        return true;
    }

    /// <summary>
    /// The index of the first live, shown character whose middle lies within half its apparent height (scaled by
    /// <paramref name="range"/>) of the view direction; -1 for none. A character without a mesh renderer is skipped.
    /// </summary>
    public static int FirstInSight(List<CompetitorData> records, Vector3 eye, Vector3 forward, float range, bool skipHidden)
    {
        for (int i = 0; i < records.Count; i++)
        {
            var record = records[i];
            if (record.m_Object == null || !record.m_Object.activeInHierarchy || record.m_HealthData.m_CurrentHealth <= 0
                || (skipHidden && record.m_Hidden))
                continue;
            if (AngleToMiddle(record.m_Object, eye, forward, out float angle, out float h, out float distance)
                && angle < MathF.Atan(h * range / distance) / 2f)
                return i;
        }
        return -1;
    }
}
