namespace Engine.UI;

/// <summary>
/// Fades and locks a part of the UI: its alpha multiplies every graphic below it; with <see cref="interactable"/> false the
/// controls below stop reacting, with <see cref="blocksRaycasts"/> false the pointer passes through the graphics below.
/// A disabled group has no effect.
/// </summary>
public class CanvasGroup : UIBehaviour
{
    [SerializeField] private float m_Alpha = 1f;
    [SerializeField] private bool m_Interactable = true;
    [SerializeField] private bool m_BlocksRaycasts = true;
    [SerializeField] private bool m_IgnoreParentGroups;

    public float alpha
    {
        get => m_Alpha;
        set => m_Alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool interactable
    {
        get => m_Interactable;
        set => m_Interactable = value;
    }

    public bool blocksRaycasts
    {
        get => m_BlocksRaycasts;
        set => m_BlocksRaycasts = value;
    }

    public bool ignoreParentGroups
    {
        get => m_IgnoreParentGroups;
        set => m_IgnoreParentGroups = value;
    }

    /// <summary>Whether the groups on <paramref name="obj"/> and above it let its controls react.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var t = obj.transform; t is not null; t = t.parentInternal)
        {
            foreach (var c in t.sceneObject.components)
            {
                if (c is CanvasGroup g && g.isActiveAndEnabled)
                {
                    if (!g.m_Interactable)
                    {
                        return false;
                    }
                    if (g.m_IgnoreParentGroups)
                    {
                        return true;
                    }
                }
            }
        }
        return true;
    }
}
