using Engine;

namespace Fennick.Backend;

/// <summary>The attribution SDK's app tokens, one per platform (build settings).</summary>
public class AttributionToken : ConfigAsset
{
    public string m_IOSToken = "";
    public string m_AndroidToken = "";

    public string Value() => m_AndroidToken;
}
