using Engine;

namespace Fennick.Configs;

/// <summary>What the backend client hands to the library's settings when it connects.</summary>
public class VarnexConfig : ConfigAsset
{
    /// <summary>Never stored with a value: the key comes from <see cref="BackendKey"/>.</summary>
    public string m_AppSecret = string.Empty;
    public string m_Language = string.Empty;
    public uint m_Timeout;
    public uint m_DlcTimeout;
    public uint m_MaxBatchSize;

    [NonSerialized] private string? m_ResolvedSecret;

    /// <summary>The secret key, read once from the setting and masked in every log.</summary>
    public string appSecret
    {
        get
        {
            if (m_ResolvedSecret == null)
            {
                m_ResolvedSecret = BackendKey.Resolve() ?? string.Empty;
                Log.AddSecret(m_ResolvedSecret);
            }
            return m_ResolvedSecret;
        }
    }

    protected override void OnLoaded()
    {
        if (string.IsNullOrEmpty(m_AppSecret))
            return;
        Log.Error($"VarnexConfig::OnLoaded {name} holds a secret key; it is ignored, the key is read from {BackendKey.EnvironmentVariable} or {BackendKey.FileName}");
        m_AppSecret = string.Empty;
    }
}
