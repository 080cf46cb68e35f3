using System.Numerics;
using Engine;
using Fennick.Configs.Language;

namespace Fennick.UI.Elements;

/// <summary>The look of one selection state of a widget.</summary>
public class SelectionData : ConfigAsset
{
    [SerializeField] public Vector3 m_Scale = Vector3.One;
    [SerializeField] public Vector3 m_Offset;
    [SerializeField] public Color m_Color = Color.White;
    [SerializeField] public Sprite m_Sprite;
    [SerializeField] public SelectionFrameType m_FrameType;
    [SerializeField] public PhraseId m_Phrase;

    /// <summary>Keep the phrase currently shown.</summary>
    [SerializeField] public bool m_IgnoreChange;
}
