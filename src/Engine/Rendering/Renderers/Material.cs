namespace Engine;

/// <summary>
/// How a renderer looks: named colour and float properties. <see cref="color"/> is the "Tint" colour, multiplied with the
/// lighting and the texture when drawn.
/// </summary>
public sealed class Material : ConfigAsset
{
    public const string TintProperty = "Tint";

    [SerializeField] private Color m_Tint = Color.White;
    [SerializeField] private Texture2D? m_MainTexture;
    [SerializeField] private bool m_Lit = true;
    [SerializeField] private List<NamedColor> m_Colors = new();
    [SerializeField] private List<NamedFloat> m_Floats = new();

    public Material()
    {
    }

    /// <summary>A copy with the same properties.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        m_Tint = source.m_Tint;
        m_MainTexture = source.m_MainTexture;
        m_Lit = source.m_Lit;
        m_Colors = source.m_Colors.Select(static c => new NamedColor { m_Name = c.m_Name, m_Value = c.m_Value }).ToList();
        m_Floats = source.m_Floats.Select(static f => new NamedFloat { m_Name = f.m_Name, m_Value = f.m_Value }).ToList();
    }

    public Color color
    {
        get => m_Tint;
        set => m_Tint = value;
    }

    public Texture2D? mainTexture
    {
        get => m_MainTexture;
        set => m_MainTexture = value;
    }

    /// <summary>Shaded by the scene's lights when true; drawn in its flat colour otherwise.</summary>
    public bool lit
    {
        get => m_Lit;
        set => m_Lit = value;
    }

    public bool HasProperty(string name) =>
        name == TintProperty || m_Colors.Exists(c => c.m_Name == name) || m_Floats.Exists(f => f.m_Name == name);

    public Color GetColor(string name)
    {
        if (name == TintProperty)
        {
            return m_Tint;
        }
        var found = m_Colors.Find(c => c.m_Name == name);
        return found?.m_Value ?? Color.Clear;
    }

    public void SetColor(string name, Color value)
    {
        if (name == TintProperty)
        {
            m_Tint = value;
            return;
        }
        var found = m_Colors.Find(c => c.m_Name == name);
        if (found is null)
        {
            m_Colors.Add(new NamedColor { m_Name = name, m_Value = value });
        }
        else
        {
            found.m_Value = value;
        }
    }

    /// <summary>The float property, or 0 when the material has none of that name.</summary>
    public float GetFloat(string name) => FindFloat(name)?.m_Value ?? 0f;

    public void SetFloat(string name, float value)
    {
        var found = FindFloat(name);
        if (found is null)
        {
            m_Floats.Add(new NamedFloat { m_Name = name, m_Value = value });
        }
        else
        {
            found.m_Value = value;
        }
    }

    /// <summary>The named colour when the material has one (not "Tint"); without allocating, for drawing every frame.</summary>
    public bool TryGetColor(string name, out Color value)
    {
        foreach (var c in m_Colors)
        {
            if (string.Equals(c.m_Name, name, StringComparison.Ordinal))
            {
                value = c.m_Value;
                return true;
            }
        }
        value = default;
        return false;
    }

    /// <summary>The named float when the material has one; without allocating, for drawing every frame.</summary>
    public bool TryGetFloat(string name, out float value)
    {
        var found = FindFloat(name);
        value = found?.m_Value ?? 0f;
        return found is not null;
    }

    // a plain loop: effects write a property every frame, and a predicate would allocate each time
    private NamedFloat? FindFloat(string name)
    {
        foreach (var f in m_Floats)
        {
            if (string.Equals(f.m_Name, name, StringComparison.Ordinal))
            {
                return f;
            }
        }
        return null;
    }

    [Serializable]
    public sealed class NamedColor
    {
        public string m_Name = "";
        public Color m_Value = Color.White;
    }

    [Serializable]
    public sealed class NamedFloat
    {
        public string m_Name = "";
        public float m_Value;
    }
}
