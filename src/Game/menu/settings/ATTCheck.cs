using Engine;

namespace Fennick.UI;

/// <summary>Closes the pre-permission popup; nothing else.</summary>
public class ATTCheck : SceneComponent
{
    [SerializeField] private SceneObject? m_PrePopup;

    public void Close() => m_PrePopup?.SetActive(false);
}
