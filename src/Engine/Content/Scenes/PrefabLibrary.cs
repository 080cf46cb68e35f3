using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.Content;

/// <summary>
/// The prefab templates: trees read from <c>prefabs/**.json</c>, kept under an inactive holder in a scene of their own that
/// no scene query sees, so their components are constructed but never created. Instances are clones.
/// A prefab is named by its path below <c>prefabs/</c> without the extension (<c>"UI/Button"</c>).
/// </summary>
internal sealed class PrefabLibrary : IPrefabSource
{
    private readonly Dictionary<string, string> m_PathByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> m_DisplayByPath = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> m_Templates = new(StringComparer.Ordinal);
    private readonly Dictionary<SceneObject, string> m_NameOfTemplate = new();
    private Scene? m_Scene;
    private SceneObject? m_Holder;

    public AssetDatabase? assets { get; set; }

    /// <summary>Errors met while reading templates; the owner logs them.</summary>
    public List<ContentError> errors { get; } = new();

    /// <summary>Registers every prefab file below <paramref name="folder"/>; file names in errors are relative to <paramref name="root"/>.</summary>
    public void AddFolder(string folder, string root)
    {
        foreach (var path in ContentPaths.Files(root, folder, "*.json", true, p => errors.Add(ContentError.LinkOut(root, p))))
        {
            var name = ContentPaths.Relative(folder, path);
            name = name[..^".json".Length];
            var display = ContentPaths.Relative(root, path);
            if (m_PathByName.TryGetValue(name, out var other))
            {
                errors.Add(new ContentError(display, name, "", $"duplicate prefab name, already used by {m_DisplayByPath[other]}"));
                continue;
            }
            var full = Path.GetFullPath(path);
            m_PathByName[name] = full;
            m_DisplayByPath[full] = display;
        }
    }

    public IEnumerable<string> names => m_PathByName.Keys;

    public bool TryGetByName(string name, out SceneObject template)
    {
        template = null!;
        return m_PathByName.TryGetValue(name, out var path) && TryGetByPath(path, out template);
    }

    /// <summary>The template read from a file (read once, on first use).</summary>
    public bool TryGetByPath(string fullPath, out SceneObject template)
    {
        fullPath = Path.GetFullPath(fullPath);
        if (m_Templates.TryGetValue(fullPath, out template!)) return template;
        var display = m_DisplayByPath.TryGetValue(fullPath, out var d) ? d : Path.GetFileName(fullPath);
        JToken node;
        try
        {
            node = ContentJson.Parse(ContentPaths.ReadText(fullPath), ContentJson.MaxTreeDepth);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            errors.Add(new ContentError(display, "", "", "cannot read the prefab: " + e.Message));
            return false;
        }
        var reader = new TreeReader(display, errors, assets, this);
        var root = reader.CreateRoot(node, EnsureScene(), m_Holder!.transform, Path.GetFileNameWithoutExtension(fullPath));
        if (root is null) return false;
        m_Templates[fullPath] = root;
        var name = m_PathByName.FirstOrDefault(p => p.Value == fullPath).Key;
        if (name is not null) m_NameOfTemplate[root] = name;
        reader.Finish();
        template = root;
        return true;
    }

    /// <summary>True when <paramref name="obj"/> belongs to a template rather than to a scene.</summary>
    public bool IsTemplateObject(SceneObject obj) => m_Holder is not null && obj.transform.root == m_Holder.transform;

    public bool TryResolvePrefab(string name, Type fieldType, out object? value, out string error)
    {
        value = null;
        if (!TryGetByName(name, out var template))
        {
            error = m_PathByName.ContainsKey(name) ? $"prefab \"{name}\" could not be read" : $"no prefab named \"{name}\"";
            return false;
        }
        if (fieldType.IsAssignableFrom(typeof(SceneObject)))
        {
            value = template;
            error = "";
            return true;
        }
        var component = template.GetComponent(fieldType);
        if (component is null)
        {
            error = $"prefab \"{name}\" has no {fieldType.Name} on its root";
            return false;
        }
        value = component;
        error = "";
        return true;
    }

    public bool TryNamePrefab(EngineObject value, out string text, out string error)
    {
        text = "";
        var obj = value switch
        {
            SceneObject o => o,
            SceneComponent c => c.sceneObject,
            _ => null,
        };
        if (obj is not null && m_NameOfTemplate.TryGetValue(obj, out var name))
        {
            text = "@" + name;
            error = "";
            return true;
        }
        error = $"{value} is not a prefab";
        return false;
    }

    private Scene EnsureScene()
    {
        if (m_Scene is null || m_Holder is null || !m_Holder)
        {
            m_Scene = new Scene("Prefabs");
            m_Holder = new SceneObject(m_Scene, "Prefabs", null);
            m_Holder.SetActiveSilently(false);
        }
        return m_Scene;
    }

    /// <summary>Destroys every template (their components were never created, so no hooks run).</summary>
    public void Clear()
    {
        if (m_Holder is not null && m_Holder) EngineObject.DestroyImmediate(m_Holder);
        m_Holder = null;
        m_Scene = null;
        m_Templates.Clear();
        m_NameOfTemplate.Clear();
    }
}
