/*
 * Tests, combines and converts enum flags without boxing. Check and Set bring both operands to int
 * through ToInt32, which reads them by underlying type; Set then turns the combined bits back into
 * the enum through Convert, which goes by size.
 */
using System.Runtime.CompilerServices;

namespace Fennick.Enumerators;

/// <summary>Bit-flag tests on enumerations, their values taken as 32-bit integers.</summary>
public static class Flag
{
    /// <summary>
    /// Not all bits of b are required: 6 against 3 leaves 2 and passes. A b of 0 always gives
    /// false.
    /// </summary>
    public static bool Check<T>(T a, T b) where T : struct, Enum => (ToInt32(a) & ToInt32(b)) > 0;

    public static T Set<T>(T main, T flag) where T : struct, Enum => Convert<T>(ToInt32(main) | ToInt32(flag));

    /// <summary>
    /// Keeps only the low bits that fit T, so 300 becomes 44 in a one-byte enum; whether T defines
    /// that value is not checked.
    /// </summary>
    public static T Convert<T>(long number) where T : struct, Enum
    {
        // Each case copies into a local exactly as wide as T, so the reinterpreting read covers
        // just its bytes.
        switch (Unsafe.SizeOf<T>())
        {
            case 1:
                byte b = unchecked((byte)number);
                return Unsafe.As<byte, T>(ref b);
            case 2:
                ushort s = unchecked((ushort)number);
                return Unsafe.As<ushort, T>(ref s);
            case 4:
                uint i = unchecked((uint)number);
                return Unsafe.As<uint, T>(ref i);
            default:
                return Unsafe.As<long, T>(ref number);
        }
    }

    private static int ToInt32<T>(T value) where T : struct, Enum
    {
        // The type code of an enumeration is that of its underlying type; the JIT folds this switch.
        return Type.GetTypeCode(typeof(T)) switch
        {
            TypeCode.SByte => Unsafe.As<T, sbyte>(ref value),
            TypeCode.Byte => Unsafe.As<T, byte>(ref value),
            TypeCode.Int16 => Unsafe.As<T, short>(ref value),
            TypeCode.UInt16 => Unsafe.As<T, ushort>(ref value),
            TypeCode.Int32 => Unsafe.As<T, int>(ref value),
            TypeCode.UInt32 => unchecked((int)Unsafe.As<T, uint>(ref value)),
            TypeCode.Int64 => unchecked((int)Unsafe.As<T, long>(ref value)),
            _ => unchecked((int)Unsafe.As<T, ulong>(ref value)),
        };
    }
}
