/*
 * Config assets whose fields span the kinds of value content can store: numbers, enums, vectors,
 * polymorphic values, and links to other assets. TestConfig also counts its hook calls, so a test
 * can tell whether and how often they ran.
 */
using System.Numerics;
using Engine;
using Engine.Content;

namespace Engine.Tests.Content;

public class TestConfig : ConfigAsset
{
    public int m_Count;
    /// <summary>
    /// Private, so it takes part in storage through SerializeField; tests read it through speed.
    /// </summary>
    [SerializeField] private float m_Speed = 1f;
    public string m_Label = "";
    public TestMode m_Mode;
    public TestFlags m_Flags;
    public Vector3 m_Offset;
    public Color m_Tint = Color.White;
    public TestValue[] m_Values = Array.Empty<TestValue>();
    public TestConfig? m_Next;
    public List<TestConfig> m_Links = new();
    public AssetReference m_Icon = new();
    public TestConfigReference m_Ref = new();
    public long m_Big;

    // run-time state: never stored
    [NonSerialized] public List<Action> m_Listeners = new();
    public Action? m_Callback;

    public float speed => m_Speed;
    public int loadedCalls { get; private set; }
    public int enableCalls { get; private set; }
    /// <summary>
    /// Starts at -1 so that "OnLoaded never ran" differs from "ran while m_Links was empty"; a
    /// positive count shows the links were filled before the hook.
    /// </summary>
    public int linksSeenAtLoad { get; private set; } = -1;

    protected override void OnLoaded()
    {
        loadedCalls++;
        linksSeenAtLoad = m_Links.Count;
    }

    protected override void OnEnable() => enableCalls++;
}

[Serializable]
public sealed class TestConfigReference : AssetReference<TestConfig>
{
}

public sealed class OtherConfig : ConfigAsset
{
    public string m_Note = "";
}

/// <summary>An asset whose load hook fails, as a design-data asset with a bad value would.</summary>
public sealed class ThrowingHookConfig : ConfigAsset
{
    protected override void OnLoaded() => throw new InvalidOperationException("the hook failed");
}
