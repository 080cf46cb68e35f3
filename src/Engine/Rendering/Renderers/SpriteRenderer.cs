using System.Numerics;

namespace Engine;

/// <summary>Draws a sprite as a flat quad in the 3D view (the sprite's own mesh, in units around its pivot, in the xy plane).</summary>
public class SpriteRenderer : Renderer
{
    [SerializeField] private Sprite? m_Sprite;
    [SerializeField] private Color m_Color = Color.White;
    [SerializeField] private bool m_FlipX;
    [SerializeField] private bool m_FlipY;

    public Sprite? sprite
    {
        get => m_Sprite;
        set => m_Sprite = value;
    }

    public Color color
    {
        get => m_Color;
        set => m_Color = value;
    }

    public bool flipX
    {
        get => m_FlipX;
        set => m_FlipX = value;
    }

    public bool flipY
    {
        get => m_FlipY;
        set => m_FlipY = value;
    }

    public override Bounds bounds
    {
        get
        {
            if (m_Sprite is null)
            {
                return new Bounds(transform.position, default);
            }
            var scale = new Vector3(m_FlipX ? -1f : 1f, m_FlipY ? -1f : 1f, 1f);
            return m_Sprite.bounds.Transformed(Matrix4x4.CreateScale(scale) * transform.localToWorldMatrix);
        }
    }

    internal override bool hasGeometry => m_Sprite is not null;
}
