using System.Numerics;
using Engine;
using QuaternionEvent = Fennick.Configs.DataTypes.Events.QuaternionEvent;

namespace Fennick.UI.Elements;

/// <summary>Turns the object by each value of the channel, from its current rotation (additive) or from the one it was created with.</summary>
public class QuaternionRotator : SceneComponent
{
    public bool m_AdditiveRotation;
    public QuaternionEvent? m_Rotation;

    [NonSerialized]
    private Quaternion m_OriginalRotation = Quaternion.Identity;

    protected override void Awake() => m_OriginalRotation = transform.rotation;

    protected override void OnEnable() => m_Rotation?.RegisterListener(OnRotation);

    protected override void OnDisable() => m_Rotation?.UnregisterListener(OnRotation);

    // The engine's quaternions compose right to left: current × q means q applied first in the object's own frame.
    private void OnRotation(Quaternion q) => transform.rotation = (m_AdditiveRotation ? transform.rotation : m_OriginalRotation) * q;
}
