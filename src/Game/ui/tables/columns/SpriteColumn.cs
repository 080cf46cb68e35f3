/*
 * Maps the bound index directly onto a sprite array and writes the result to the image on the same
 * object.
 */
using Engine;
using Engine.UI;
using Fennick.Events;

namespace Fennick.Table;

/// <summary>The image shows the sprite at the bound index.</summary>
public class SpriteColumn : OwnBindingColumn<int>
{
    public Sprite[] m_Sprites = System.Array.Empty<Sprite>();

    [NonSerialized]
    private Image? m_Display;

    public BaseEvent<int>? valueEvent
    {
        set => binding.Bind(value);
    }

    protected override void Awake() => m_Display = GetComponent<Image>();

    protected override void Apply(int value)
    {
        // With three sprites, 0 to 2 are shown; -1 or 3 keeps the previous sprite.
        if (m_Display is not null && value >= 0 && value < m_Sprites.Length)
            m_Display.sprite = m_Sprites[value];
    }
}
