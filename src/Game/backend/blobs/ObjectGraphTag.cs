namespace Fennick.Backend;

/// <summary>The first byte of every stored value in an object graph.</summary>
internal enum ObjectGraphTag : byte
{
    Null = 0,
    Boolean = 1,
    Byte = 2,
    SByte = 3,
    Int16 = 4,
    UInt16 = 5,
    Int32 = 6,
    UInt32 = 7,
    Int64 = 8,
    UInt64 = 9,
    Single = 10,
    Double = 11,
    Char = 12,
    Decimal = 13,
    String = 14,
    Enum = 15,
    Array = 16,
    List = 17,
    Object = 18,
    Reference = 19,
}

/// <summary>How a type is named inside an object graph.</summary>
internal enum ObjectGraphTypeKind : byte
{
    /// <summary>A primitive, decimal or text, followed by its value tag.</summary>
    Simple = 0,

    /// <summary>A record or enumeration type, followed by its full name and its assembly's name.</summary>
    Named = 1,

    /// <summary>A one-dimensional array, followed by its element type.</summary>
    Array = 2,

    /// <summary>A list, followed by its element type.</summary>
    List = 3,

    /// <summary>Any value: each element names its own type.</summary>
    Any = 4,
}
