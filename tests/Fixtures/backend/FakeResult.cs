/*
 * Carries the loosely typed value a fake entry point produced and converts it to the C type that
 * entry point returns. Null turns into a zero handle, a null text, a false or a zero number, so a
 * default instance answers zero whichever conversion is called.
 */
using System.Globalization;
namespace Fennick.TestFixtures.Backend;

/// <summary>What a fake entry point answers, converted to its C return type.</summary>
internal readonly unsafe struct FakeResult
{
    private readonly FakeVarnex? m_fake;
    private readonly object? m_value;

    public FakeResult(FakeVarnex fake, object? value)
    {
        m_fake = fake;
        m_value = value;
    }

    public nint ToHandle() => m_value switch
    {
        null => 0,
        nint n => n,
        FakeObject o => o.Handle,
        _ => (nint)Convert.ToInt64(m_value, CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// A value that is not a string goes on as null.
    /// </summary>
    public byte* ToText() => m_fake == null ? null : m_fake.ReturnText(m_value as string);

    /// <summary>
    /// Just a boxed true gives 1; a boxed number such as 5 gives 0.
    /// </summary>
    public int ToBool() => m_value is true ? 1 : 0;

    public int ToInt32() => m_value == null ? 0 : Convert.ToInt32(m_value, CultureInfo.InvariantCulture);

    public uint ToUInt32() => m_value == null ? 0 : Convert.ToUInt32(m_value, CultureInfo.InvariantCulture);

    public ulong ToUInt64() => m_value == null ? 0 : Convert.ToUInt64(m_value, CultureInfo.InvariantCulture);
}
