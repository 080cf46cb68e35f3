using Engine;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>A popup the dialog shows for one popup type; a plain instance serves popups composed in the editor.</summary>
public class PopupDisplay : SceneComponent
{
    [SerializeField] protected bool m_Closeable;
    [SerializeField] protected StringEvent? m_ClaimId;
    protected PopupData? m_Data;

    public bool closeable => m_Closeable;

    public PopupData? data => m_Data;

    public virtual void SetData<DataType>(DataType data) where DataType : PopupData => m_Data = data;

    public virtual void FinishClaim() { }

    /// <summary>
    /// Publishes the shown record's id (raised even when unchanged), then applies what the popup shows.
    /// An empty id is not published: no claim command may go out for a record the backend never named.
    /// </summary>
    public void Claim()
    {
        if (m_ClaimId != null && !string.IsNullOrEmpty(m_Data?.id))
            m_ClaimId.value = m_Data.id;
        FinishClaim();
    }
}
