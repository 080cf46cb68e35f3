using System.Buffers.Binary;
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

    public static Vector2 ToVector2(FloatArray? array) => ToVector2(Require(array, 2, nameof(ToVector2)));

    public static Vector3 ToVector3(FloatArray? array) => ToVector3(Require(array, 3, nameof(ToVector3)));

    public static Vector4 ToVector4(FloatArray? array) => ToVector4(Require(array, 4, nameof(ToVector4)));

    public static Quaternion ToQuaternion(FloatArray? array) => ToQuaternion(Require(array, 4, nameof(ToQuaternion)));

    // The forms over the bytes of a vector of floats (FloatArray.GetDataSpan), which the caller has checked to hold
    // enough of them: reading each element through its table would find the vector anew every time.
    public static Vector2 ToVector2(ReadOnlySpan<byte> floats) => new(Float(floats, 0), Float(floats, 1));

    public static Vector3 ToVector3(ReadOnlySpan<byte> floats) => new(Float(floats, 0), Float(floats, 1), Float(floats, 2));

    public static Vector4 ToVector4(ReadOnlySpan<byte> floats) => new(Float(floats, 0), Float(floats, 1), Float(floats, 2), Float(floats, 3));

    public static Quaternion ToQuaternion(ReadOnlySpan<byte> floats) => new(Float(floats, 0), Float(floats, 1), Float(floats, 2), Float(floats, 3));

    /// <summary>Element <paramref name="index"/> of the bytes of a vector of floats.</summary>
    public static float Float(ReadOnlySpan<byte> floats, int index) =>
        BinaryPrimitives.ReadSingleLittleEndian(floats.Slice(index * sizeof(float), sizeof(float)));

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

    // A short vector's element reads would silently run into its neighbour's bytes, a missing one would read zeros.
    private static ReadOnlySpan<byte> Require(FloatArray? array, int count, string method)
    {
        if (array is not { } value)
            throw new ArgumentOutOfRangeException(nameof(array), $"{nameof(Utils)}::{method} FloatArray is absent");
        ReadOnlySpan<byte> data = value.GetDataSpan();
        int length = data.Length / sizeof(float);
        if (length < count)
            throw new ArgumentOutOfRangeException(nameof(array), $"{nameof(Utils)}::{method} FloatArray holds {length} of {count} elements");
        return data;
    }
}
