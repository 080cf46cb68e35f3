/*
 * Rotates the transform by a fixed angle, continuously through Update or step by step through
 * Rotate and TriggerRotation. Initialize does its work once, from Start or from whichever of those
 * two calls comes first, and captures the starting rotation and the step. TriggerRotation(false)
 * goes back to the captured rotation.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Fennick.UI.Elements;

/// <summary>Turns about its own forward axis at <see cref="m_RotationAngle"/> degrees per real second, or one angle step per call.</summary>
public class RectTransformRotator : SceneComponent
{
    public SOEvents.FloatEvent? m_RotationSpeed;
    public float m_RotationAngle;
    public bool m_UpdateEnabled;

    [NonSerialized]
    private Quaternion m_Original = Quaternion.Identity;
    [NonSerialized]
    private Quaternion m_Rotation = Quaternion.Identity;
    [NonSerialized]
    private float m_RotationAngleRad;
    [NonSerialized]
    private bool m_Initialized;

    protected override void Start()
    {
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Rotator::Start Original:{0} StackTrace:{1}", m_Original, Environment.StackTrace), this);
        Initialize();
    }

    /// <summary>
    /// Later changes to m_RotationAngle or m_UpdateEnabled are not picked up, since the guard lets
    /// the body run once.
    /// </summary>
    private void Initialize()
    {
        if (m_Initialized)
            return;
        m_Initialized = true;
        m_Original = transform.rotation;
        // Degrees to radians: 90 becomes about 1.5708.
        m_RotationAngleRad = m_RotationAngle * 0.017453292f;
        m_Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, m_RotationAngleRad);
        enabled = m_UpdateEnabled;
    }

    protected override void Update()
    {
        // Without a speed channel the factor is 1; angle 90, speed 2 and a 0.1 second frame turn
        // 18 degrees.
        float speed = m_RotationSpeed is not null ? m_RotationSpeed.value : 1f;
        RotateOwn(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, m_RotationAngleRad * Time.unscaledDeltaTime * speed));
    }

    public void Rotate()
    {
        Initialize();
        RotateOwn(m_Rotation);
    }

    public void ResetRotation() => transform.rotation = m_Original;

    public void TriggerRotation(bool trigger)
    {
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Rotator::TriggerRotation Original:{0} StackTrace:{1}", m_Original, Environment.StackTrace), this);
        if (trigger)
        {
            Rotate();
            return;
        }
        // Needed before the reset, because m_Original is still the identity until Initialize has
        // captured it.
        Initialize();
        ResetRotation();
    }

    // A turn about the object's own axis is applied on its side of the product.
    private void RotateOwn(Quaternion step) => transform.rotation = step * transform.rotation;
}
