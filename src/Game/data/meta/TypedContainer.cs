/*
 * Pairs an optional type reference with an integer array that starts empty.
 */
using Engine;

namespace Fennick.Configs;

public class TypedContainer : ConfigAsset
{
    public BaseType? m_Type;
    public int[] m_Data = Array.Empty<int>();
}
