/*
 * Turns live objects into JSON nodes, recursing from a root through its children. One
 * ContentWriter serves the whole tree and writes each component's fields; when it needs text for a
 * reference it asks the nested References class, which writes a tree path for objects under the
 * given roots and otherwise turns to NamedReferences.
 */
using Newtonsoft.Json.Linq;

namespace Engine.Content;

/// <summary>Writes scene and prefab trees in the form <see cref="TreeReader"/> reads.</summary>
internal sealed class TreeWriter
{
    private readonly IReadOnlyList<SceneObject> m_Roots;
    private readonly ContentWriter m_Writer;
    private readonly AssetDatabase? m_Assets;
    private readonly IPrefabSource? m_Prefabs;

    /// <summary>
    /// The roots set the limit of the tree: they decide which references become paths and how
    /// namesakes among them are numbered.
    /// </summary>
    public TreeWriter(IReadOnlyList<SceneObject> roots, string file, List<ContentError> errors, AssetDatabase? assets, IPrefabSource? prefabs)
    {
        m_Roots = roots;
        m_Assets = assets;
        m_Prefabs = prefabs;
        m_Writer = new ContentWriter(new References(this), errors) { file = file };
    }

    public JObject WriteNode(SceneObject obj) => WriteNode(obj, obj.name);

    private JObject WriteNode(SceneObject obj, string label)
    {
        // Set before the fields are written; the recursion may change it freely because children
        // come after this node's own components.
        m_Writer.asset = label;
        var node = new JObject { ["name"] = obj.name };
        // Active, tag, layer and enabled are written only when they differ from the usual value,
        // as the reader leaves a setting alone when its key is missing.
        if (!obj.activeSelf) node["active"] = false;
        if (obj.tag != SceneObject.Untagged) node["tag"] = obj.tag;
        if (obj.layer != 0) node["layer"] = obj.layer;
        var components = new JArray();
        foreach (var c in obj.GetComponents<SceneComponent>())
        {
            var json = new JObject { ["type"] = ContentTypeRegistry.NameOf(c.GetType()) };
            if (!c.enabled && c is not Transform) json["enabled"] = false;
            m_Writer.WriteFields(c, json);
            components.Add(json);
        }
        node["components"] = components;
        if (obj.transform.childCount > 0)
        {
            var children = new JArray();
            foreach (var child in obj.transform.children) children.Add(WriteNode(child.sceneObject, label + "/" + child.sceneObject.name));
            node["children"] = children;
        }
        return node;
    }

    private bool InTree(EngineObject value)
    {
        var obj = value switch
        {
            SceneObject o => o,
            SceneComponent c => c.sceneObject,
            _ => null,
        };
        if (obj is null) return false;
        var root = obj.transform.root.sceneObject;
        foreach (var r in m_Roots)
        {
            // The topmost object need not be a listed root. When "Button" inside "Menu" is written
            // as a prefab, IsChildOf accepts what lies below Button, while its siblings count as
            // outside.
            if (ReferenceEquals(r, root) || obj.transform.IsChildOf(r.transform) || ReferenceEquals(r, obj)) return true;
        }
        return false;
    }

    private sealed class References : IContentReferences
    {
        private readonly TreeWriter m_Tree;

        public References(TreeWriter tree) => m_Tree = tree;

        public bool TryResolve(string text, Type fieldType, out object? value, out string error)
        {
            value = null;
            error = "not a reader";
            return false;
        }

        public bool TryName(EngineObject value, Type fieldType, out string text, out string error)
        {
            if (m_Tree.InTree(value))
            {
                // An object of the tree that has no valid path fails here with NameOf's error and
                // is not tried as an asset or prefab.
                text = TreePath.NameOf(m_Tree.m_Roots, value, fieldType, out error) ?? "";
                return text.Length > 0;
            }
            return NamedReferences.TryName(value, fieldType, m_Tree.m_Assets, m_Tree.m_Prefabs, out text, out error);
        }
    }
}
