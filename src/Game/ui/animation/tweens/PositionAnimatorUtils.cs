using System.Numerics;
using Engine;
using Engine.UI;

namespace Fennick.UI.Elements;

/// <summary>Where an element lies just outside the screen, leaving from its initial position.</summary>
public static class PositionAnimatorUtils
{
    private const float SmallestPositive = 1.401298E-45f;

    public static Vector3 CalculateTargetPosition(PositionAnimationData data, Vector3 initialPosition, RectTransform rectTransform)
    {
        var middle = CalculateMiddle();
        var rect = rectTransform.rect;
        var scale = rectTransform.localScale;
        var relative = new Vector3(initialPosition.X - middle.X, initialPosition.Y - middle.Y, initialPosition.Z);
        var edge = new Vector2(middle.X + rect.width / 2f * scale.X, middle.Y + rect.height / 2f * scale.Y);

        if (!data.m_UseCustomDirection)
        {
            Vector2 direction;
            if (relative.Length() > 1f)
            {
                var larger = MathF.Max(MathF.Abs(relative.X), MathF.Abs(relative.Y));
                direction = new Vector2(relative.X, relative.Y) / larger;
            }
            else
            {
                direction = new Vector2(0f, 1f);
            }
            return new Vector3(middle.X + direction.X * edge.X, middle.Y + direction.Y * edge.Y, 0f);
        }

        // Straight up rotated clockwise by the configured angle.
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (360f - data.m_CustomDirectionOut) * EngineMath.Deg2Rad);
        var u = Vector3.Transform(Vector3.UnitY, rotation);
        var a = Division(new Vector2(relative.X, relative.Y), edge);
        var t = float.PositiveInfinity;
        if (!IsZero(u.X))
            t = MathF.Min(t, (MathF.Sign(u.X) - a.X) / u.X);
        if (!IsZero(u.Y))
            t = MathF.Min(t, (MathF.Sign(u.Y) - a.Y) / u.Y);
        return new Vector3(initialPosition.X + u.X * edge.X * t, initialPosition.Y + u.Y * edge.Y * t, initialPosition.Z);
    }

    public static Vector2 CalculateMiddle() => new(Screen.width / 2f, Screen.height / 2f);

    /// <summary>Component by component; a component whose divisor or dividend is about zero gives 0.</summary>
    public static Vector2 Division(Vector2 a, Vector2 b) => new(Divide(a.X, b.X), Divide(a.Y, b.Y));

    private static float Divide(float a, float b) => a * a <= SmallestPositive || b * b <= SmallestPositive ? 0f : a / b;

    // The rotated unit vector carries rounding noise on the axis it should not move along.
    private static bool IsZero(float v) => MathF.Abs(v) < 1e-6f;
}
