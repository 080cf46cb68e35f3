using System.Numerics;
using FB = Fennick.FlatBuffers;

namespace Fennick;

/// <summary>
/// Vectors of a server message. An absent required one fails the message; one too short for its field
/// is logged and the field skipped, so the rest of the message still applies.
/// </summary>
internal static class ServerVectors
{
    public static bool TryVector2(FB.FloatArray? array, string field, string where, out Vector2 value)
    {
        bool fits = Fits(array, 2, field, where, out ReadOnlySpan<byte> data);
        value = fits ? FB.Utils.ToVector2(data) : default;
        return fits;
    }

    public static bool TryVector3(FB.FloatArray? array, string field, string where, out Vector3 value)
    {
        bool fits = Fits(array, 3, field, where, out ReadOnlySpan<byte> data);
        value = fits ? FB.Utils.ToVector3(data) : default;
        return fits;
    }

    public static bool TryVector4(FB.FloatArray? array, string field, string where, out Vector4 value)
    {
        bool fits = Fits(array, 4, field, where, out ReadOnlySpan<byte> data);
        value = fits ? FB.Utils.ToVector4(data) : default;
        return fits;
    }

    public static bool TryQuaternion(FB.FloatArray? array, string field, string where, out Quaternion value)
    {
        bool fits = Fits(array, 4, field, where, out ReadOnlySpan<byte> data);
        value = fits ? FB.Utils.ToQuaternion(data) : default;
        return fits;
    }

    // The vector is found once and read in place; one claiming more than the message holds throws.
    private static bool Fits(FB.FloatArray? array, int count, string field, string where, out ReadOnlySpan<byte> data)
    {
        if (array is not { } floats)
            throw new ArgumentOutOfRangeException(field, $"{where} a required part is missing: {field}");
        data = floats.GetDataSpan();
        int length = data.Length / sizeof(float);
        if (length >= count)
            return true;
        Engine.Log.Error($"{where} {field} holds {length} of {count} values; skipped");
        return false;
    }
}
