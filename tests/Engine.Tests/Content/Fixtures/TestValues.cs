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

/// <summary>Not marked serializable: content may not construct it.</summary>
public sealed class UnmarkedValue : TestValue
{
    public int m_Value;
}
