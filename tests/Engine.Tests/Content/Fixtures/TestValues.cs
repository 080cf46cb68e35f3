using Engine.Content;
using Engine;

namespace Engine.Tests.Content;

[Serializable]
public abstract class TestValue
{
}

[Serializable]
public sealed class IntTestValue : TestValue
{
    public int m_Value;
}

[Serializable]
public sealed class TextTestValue : TestValue
{
    public string m_Text = "";
}

[Serializable]
public sealed class AssetTestValue : TestValue
{
    public TestConfig? m_Asset;
}

public enum TestMode
{
    Off,
    Slow,
    Fast,
}

[Flags]
public enum TestFlags
{
    Red = 1,
    Blue = 2,
}

/// <summary>Not marked serializable: content may not construct it.</summary>
public sealed class UnmarkedValue : TestValue
{
    public int m_Value;
}

/// <summary>Rejects a negative value after load, as a type checking its own data would.</summary>
[Serializable]
public sealed class CheckedTestValue : TestValue, ISerializationHooks
{
    public int m_Value;

    public void OnBeforeSerialize()
    {
    }

    public void OnAfterDeserialize()
    {
        if (m_Value < 0) throw new InvalidDataException("negative value");
    }
}

/// <summary>A stored value whose constructor fails.</summary>
[Serializable]
public sealed class BrokenTestValue : TestValue
{
    public BrokenTestValue() => throw new InvalidOperationException("cannot be made");
}

public sealed class CheckedConfig : ConfigAsset, ISerializationHooks
{
    public int m_Value;

    public void OnBeforeSerialize()
    {
    }

    public void OnAfterDeserialize()
    {
        if (m_Value < 0) throw new InvalidDataException("negative value");
    }
}
