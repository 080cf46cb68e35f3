namespace Engine.Content;

/// <summary>A stored content key: a field that names loadable content instead of holding it.</summary>
[Serializable]
public class AssetReference
{
    [SerializeField] private string m_Key = "";

    public AssetReference()
    {
    }

    public AssetReference(string key)
    {
        m_Key = key ?? "";
    }

    public string key => m_Key;

    internal static AssetReference FromKey(Type type, string key)
    {
        var reference = (AssetReference)Activator.CreateInstance(type, nonPublic: true)!;
        reference.m_Key = key;
        return reference;
    }

    public override string ToString() => m_Key;
}
