using System.Numerics;
using Engine;

namespace Fennick
{
    /// <summary>Turns its object about the vertical axis.</summary>
    public class SkyboxAnimator : SceneComponent
    {
        public float m_RotationSpeed = 1f;

        protected override void Update() =>
            transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Engine.Time.deltaTime * m_RotationSpeed * MathF.PI / 180f) * transform.rotation;
    }

    /// <summary>Turns the scene's sky material with time.</summary>
    public class RotateSky : SceneComponent
    {
        public float RotateSpeed = 1.2f;

        /// <summary>The sky material of the scene; the engine draws no sky itself, so a scene that has one hands it over.</summary>
        public static Material? skyMaterial { get; set; }

        protected override void Update() => skyMaterial?.SetFloat("_Rotation", Engine.Time.time * RotateSpeed);
    }
}
