/*
 * Colours an image with the container's entry at the index, which is handed to the container as
 * given.
 */
using Engine;
using Engine.UI;
using Fennick.Configs.Containers;

namespace Fennick.UI.Elements;

public class ColorContainerIndexDisplay : SceneComponent, IIndex
{
    [SerializeField] private ColorContainer m_Colors;
    [SerializeField] private Image m_Image;

    public void SetIndex(int index) => m_Image.color = m_Colors[index];
}
