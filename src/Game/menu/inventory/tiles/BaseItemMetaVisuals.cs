using Engine;
using Fennick.Configs;

namespace Fennick.UI.MainMenu;

/// <summary>Draws the texts and icon of a <see cref="BaseItemDisplay"/> tile from its meta object.</summary>
public abstract class BaseItemMetaVisuals : SceneComponent
{
    public abstract void SetVisual(MetaObject meta);
}
