using Engine;
using Fennick.Configs;
using Fennick.FlatBuffers;

namespace Fennick.UI.PlayerControl;

/// <summary>Which aid kit a control uses: its input action (AidKit0…AidKit4) and the kit's values.</summary>
public class FirstAidType : SceneComponent
{
    public ActionType m_FirstAidType = ActionType.AidKit0;
    public AidKit m_FirstAidObject;

    public ActionType GetFirstAidType() => m_FirstAidType;

    public AidKit GetFirstAidObject() => m_FirstAidObject;
}
