/*
 * Follows up to two index channels while enabled, and both end in SetIndex. Each is read straight
 * after registering, so changes missed while disabled are caught up.
 */
using Engine;
using Engine.UI;
using Fennick.Configs.Containers;

namespace Fennick.UI.Elements;

/// <summary>Shows the sprite at an index; an index outside the container shows the first sprite.</summary>
public class SpriteContainerIndexDisplay : SceneComponent, IIndex
{
    [SerializeField] private Fennick.Configs.DataTypes.Events.IntEvent m_Index;
    [SerializeField] private SOEvents.IntEvent m_SOIndex;
    [SerializeField] private SpriteContainer m_Sprites;
    [SerializeField] private Image m_Image;

    protected override void OnEnable()
    {
        if (m_Index != null)
        {
            m_Index.RegisterListener(SetIndex);
            SetIndex(m_Index.value);
        }
        // Not an alternative to the first channel: with both assigned, this value wins on enable,
        // and afterwards the latest change does.
        if (m_SOIndex != null)
        {
            m_SOIndex.Register(ApplySOIndex);
            ApplySOIndex();
        }
    }

    protected override void OnDisable()
    {
        m_Index?.UnregisterListener(SetIndex);
        m_SOIndex?.Unregister(ApplySOIndex);
    }

    public void SetIndex(int index)
    {
        // With 5 sprites, index 7 or -1 becomes 0, so the container needs at least one.
        if (index < 0 || index >= m_Sprites.length)
            index = 0;
        m_Image.sprite = m_Sprites[index];
    }

    private void ApplySOIndex() => SetIndex(m_SOIndex.value);
}
