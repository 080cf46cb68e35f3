/*
 * Maps a tutorial index straight to an array position; an index outside the array throws.
 */
using Engine;

namespace Fennick.UI.PlayerControl;

/// <summary>One menu per tutorial index.</summary>
public class TutorialVisibilityCollection : SceneComponent
{
    public VisibilityCollection[] m_VisibilityCollections = System.Array.Empty<VisibilityCollection>();

    public VisibilityCollection this[int index] => m_VisibilityCollections[index];
}
