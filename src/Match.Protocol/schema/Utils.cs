using System.Numerics;
using Google.FlatBuffers;

namespace Fennick.FlatBuffers;

/// <summary>Conversions between engine vectors and <see cref="FloatArray"/>, message finishing and aid-kit actions.</summary>
public static class Utils
{
    public static Offset<FloatArray> ToFloatArray(FlatBufferBuilder builder, Vector2 value)
    {
        // Vector elements are written back to front.
        FloatArray.StartDataVector(builder, 2);
        builder.AddFloat(value.Y);
        builder.AddFloat(value.X);
        return FloatArray.CreateFloatArray(builder, builder.EndVector());
    }

    public static Offset<FloatArray> ToFloatArray(FlatBufferBuilder builder, Vector3 value)
    {
        FloatArray.StartDataVector(builder, 3);
        builder.AddFloat(value.Z);
        builder.AddFloat(value.Y);
        builder.AddFloat(value.X);
        return FloatArray.CreateFloatArray(builder, builder.EndVector());
    }

    public static Offset<FloatArray> ToFloatArray(FlatBufferBuilder builder, Vector4 value) =>
        BuildFour(builder, value.X, value.Y, value.Z, value.W);

    public static Offset<FloatArray> ToFloatArray(FlatBufferBuilder builder, Quaternion value) =>
        BuildFour(builder, value.X, value.Y, value.Z, value.W);

    public static Vector2 ToVector2(FloatArray? array)
    {
        FloatArray data = Require(array, 2, nameof(ToVector2));
        return new Vector2(data.Data(0), data.Data(1));
    }

    public static Vector3 ToVector3(FloatArray? array)
    {
        FloatArray data = Require(array, 3, nameof(ToVector3));
        return new Vector3(data.Data(0), data.Data(1), data.Data(2));
    }

    public static Vector4 ToVector4(FloatArray? array)
    {
        FloatArray data = Require(array, 4, nameof(ToVector4));
        return new Vector4(data.Data(0), data.Data(1), data.Data(2), data.Data(3));
    }

    public static Quaternion ToQuaternion(FloatArray? array)
    {
        FloatArray data = Require(array, 4, nameof(ToQuaternion));
        return new Quaternion(data.Data(0), data.Data(1), data.Data(2), data.Data(3));
    }

    /// <summary>Finishes the message (no identifier, no size prefix), returns a copy of exactly its bytes and clears the builder for the next one.</summary>
    public static byte[] FlushBuilder<T>(Offset<T> rootOffset, FlatBufferBuilder builder) where T : struct
    {
        builder.Finish(rootOffset.Value);
        byte[] message = builder.SizedByteArray();
        builder.Clear();
        return message;
    }

    public static sbyte AidKitTypeToIndex(ActionType actionType) =>
        unchecked((sbyte)((sbyte)actionType - (sbyte)ActionType.AidKit0));

    // Unsigned wrap-around puts every action below AidKit0 far above the slot count.
    public static bool IsActionAidKit(ActionType actionType) =>
        unchecked((byte)((sbyte)actionType - (sbyte)ActionType.AidKit0)) < AidKitSlots;

    private const int AidKitSlots = ActionType.AidKit4 - ActionType.AidKit0 + 1;

    private static Offset<FloatArray> BuildFour(FlatBufferBuilder builder, float x, float y, float z, float w)
    {
        FloatArray.StartDataVector(builder, 4);
        builder.AddFloat(w);
        builder.AddFloat(z);
        builder.AddFloat(y);
        builder.AddFloat(x);
        return FloatArray.CreateFloatArray(builder, builder.EndVector());
    }

    // The generated element access only checks the whole buffer's bounds, so a short vector would
    // silently read its neighbour's bytes; a missing one would read zeros.
    private static FloatArray Require(FloatArray? array, int count, string method)
    {
        if (array is not { } value)
            throw new ArgumentOutOfRangeException(nameof(array), $"{nameof(Utils)}::{method} FloatArray is absent");
        int length = value.DataLength;
        if (length < count)
            throw new ArgumentOutOfRangeException(nameof(array), $"{nameof(Utils)}::{method} FloatArray holds {length} of {count} elements");
        return value;
    }
}
