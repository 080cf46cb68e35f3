using Engine;
using Engine.UI;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>A short message placed at a point of the screen; closing it unlocks what it locked.</summary>
public class InfoDisplay : PopupDisplay
{
    [SerializeField] private Text? m_MessageField;
    [SerializeField] private BoolEvent? m_Locked;
    [SerializeField] private SceneObject? m_Message;

    // the message may come from the backend: drawn as written, never as markup
    protected override void Awake()
    {
        if (m_MessageField != null)
            m_MessageField.supportRichText = false;
    }

    public override void SetData<DataType>(DataType data)
    {
        base.SetData(data);
        if (data is not InfoData info)
            return;
        if (m_MessageField != null)
        {
            m_MessageField.supportRichText = false;
            m_MessageField.text = info.message;
        }
        if (m_Message)
            m_Message!.transform.position = info.position;
    }

    protected override void OnDisable()
    {
        if (m_Locked != null)
            m_Locked.value = false;
    }
}
