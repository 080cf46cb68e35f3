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
        value = default;
        if (!Fits(array, 2, field, where))
            return false;
        value = FB.Utils.ToVector2(array);
        return true;
    }

    public static bool TryVector3(FB.FloatArray? array, string field, string where, out Vector3 value)
    {
        value = default;
        if (!Fits(array, 3, field, where))
            return false;
        value = FB.Utils.ToVector3(array);
        return true;
    }

    public static bool TryVector4(FB.FloatArray? array, string field, string where, out Vector4 value)
    {
        value = default;
        if (!Fits(array, 4, field, where))
            return false;
        value = FB.Utils.ToVector4(array);
        return true;
    }

    public static bool TryQuaternion(FB.FloatArray? array, string field, string where, out Quaternion value)
    {
        value = default;
        if (!Fits(array, 4, field, where))
            return false;
        value = FB.Utils.ToQuaternion(array);
        return true;
    }

    private static bool Fits(FB.FloatArray? array, int count, string field, string where)
    {
        if (array is not { } data)
            throw new ArgumentOutOfRangeException(field, $"{where} a required part is missing: {field}");
        if (data.DataLength >= count)
            return true;
        Engine.Log.Error($"{where} {field} holds {data.DataLength} of {count} values; skipped");
        return false;
    }
}
