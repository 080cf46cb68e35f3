using System.Numerics;
using Engine;

namespace Fennick.Tutorial;

/// <summary>Orders the children of its object by the list of locations: a child standing at location k becomes sibling k.</summary>
public class TutorialCharacterSort : SceneComponent
{
    private const float SamePositionSquared = 1e-10f;

    [SerializeField] private SceneObject[] m_Locations = System.Array.Empty<SceneObject>();

    public void Sort()
    {
        // taken first: moving a child reorders the list being walked
        var children = new Transform[transform.childCount];
        for (int i = 0; i < children.Length; i++)
            children[i] = transform.GetChild(i);
        foreach (var child in children)
        {
            for (int k = 0; k < m_Locations.Length; k++)
            {
                if (m_Locations[k] != null && Vector3.DistanceSquared(m_Locations[k].transform.position, child.position) < SamePositionSquared)
                {
                    child.SetSiblingIndex(k);
                    break;
                }
            }
        }
    }
}
