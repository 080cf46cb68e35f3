/*
 * Turns parsed JSON nodes into live objects in two phases. CreateRoot is called once per root and,
 * through CreateObject, makes the whole subtree while queueing each component with its JSON.
 * Finish is called after the last root; it fills the queued components, with the nested References
 * class turning reference text into objects, and then runs hooks and set-up. Bad input is mostly
 * recorded in the caller's error list and skipped, so one faulty node does not stop the rest of
 * the tree.
 */
using Newtonsoft.Json.Linq;

namespace Engine.Content;

/// <summary>
/// Builds scene and prefab trees: <c>{ "name", "active", "tag", "layer", "components": [{ "type", "enabled", fields }],
/// "children": [...] }</c>. Objects and components are made first, then fields are read (so paths may point anywhere in
/// the tree), then the components' editor set-up runs. The caller decides when <c>Awake</c> may run.
/// </summary>
internal sealed class TreeReader
{
    private static readonly HashSet<string> s_NodeKeys = new() { "name", "active", "tag", "layer", "components", "children" };
    /// <summary>
    /// Keys of the component node itself, given to Populate so that they can be told apart from the
    /// component's fields.
    /// </summary>
    private static readonly IReadOnlySet<string> s_ComponentKeys = new HashSet<string> { "type", "enabled" };

    private readonly string m_File;
    private readonly List<ContentError> m_Errors;
    private readonly AssetDatabase? m_Assets;
    private readonly IPrefabSource? m_Prefabs;
    /// <summary>
    /// Kept in creation order, which decides what "Name#1" means among roots of the same name.
    /// </summary>
    private readonly List<SceneObject> m_Roots = new();
    /// <summary>
    /// Components waiting for Finish, parents before children and an object's transform before its
    /// other components; the label says where an error belongs.
    /// </summary>
    private readonly List<(SceneComponent component, JObject json, string label)> m_Pending = new();

    public TreeReader(string file, List<ContentError> errors, AssetDatabase? assets, IPrefabSource? prefabs)
    {
        m_File = file;
        m_Errors = errors;
        m_Assets = assets;
        m_Prefabs = prefabs;
    }

    public IReadOnlyList<SceneObject> roots => m_Roots;

    /// <summary>Makes the objects of one root node in <paramref name="scene"/>, or under <paramref name="parent"/>.</summary>
    public SceneObject? CreateRoot(JToken node, Scene scene, Transform? parent, string label)
    {
        var root = CreateObject(node, scene, parent, label, true);
        // Only top nodes are listed; children are reached through their parents when a path is
        // resolved.
        if (root is not null) m_Roots.Add(root);
        return root;
    }

    /// <summary>Reads the fields of every component made so far, then runs their load hooks and editor set-up.</summary>
    public void Finish()
    {
        var reader = new ContentReader(new References(this), m_Errors) { file = m_File };
        // Three separate passes: every queued component has been through Populate before the first
        // hook runs, and through its hook before the first set-up, so code in a later pass can
        // rely on its siblings' fields having been read.
        foreach (var (component, json, label) in m_Pending)
        {
            reader.asset = label;
            reader.Populate(component, json, s_ComponentKeys);
        }
        foreach (var (component, _, label) in m_Pending)
        {
            if (SerializationHookRunner.AfterDeserialize(component) is { } failure) Error(label, "", failure);
        }
        foreach (var (component, _, label) in m_Pending)
        {
            if (component is not IEditorSetup setup) continue;
            // A set-up that throws is recorded under its label, and the remaining components still
            // get theirs.
            try
            {
                setup.OnEditorSetup();
            }
            catch (Exception e)
            {
                m_Errors.Add(new ContentError(m_File, label, "", $"editor set-up threw {e.GetType().Name}: {e.Message}"));
            }
        }
        // Emptied so that another Finish would not populate the same components again; the roots
        // stay listed.
        m_Pending.Clear();
    }

    private void Error(string label, string field, string message) => m_Errors.Add(new ContentError(m_File, label, field, message));

    /// <summary>
    /// Gives null only for a token that is not a JSON object. Other mistakes are recorded and the
    /// object is still made, without the faulty part.
    /// </summary>
    private SceneObject? CreateObject(JToken token, Scene scene, Transform? parent, string label, bool isRoot)
    {
        if (token is not JObject node)
        {
            Error(label, "", "an object is a JSON object");
            return null;
        }
        var name = node["name"]?.Type == JTokenType.String ? (string)node["name"]! : "";
        // A root named "Door" replaces a label such as "objects[0]", and its child "Knob" becomes
        // "Door/Knob"; a nameless node keeps the label it was given.
        if (name.Length > 0) label = isRoot ? name : label + "/" + name;
        foreach (var p in node.Properties())
        {
            if (!s_NodeKeys.Contains(p.Name)) Error(label, p.Name, $"unknown object key \"{p.Name}\"");
        }

        // A missing key counts as no components, while a value of another kind, an explicit null
        // included, is also reported.
        var componentNodes = node["components"] as JArray ?? new JArray();
        if (node["components"] is { } c && c is not JArray) Error(label, "components", "expected an array");
        // Types are resolved before the object exists because its constructor needs the transform
        // type.
        var resolved = new List<(Type type, JObject json)>();
        Type? transformType = null;
        JObject? transformJson = null;
        for (int i = 0; i < componentNodes.Count; i++)
        {
            var field = $"components[{i}]";
            if (componentNodes[i] is not JObject cj)
            {
                Error(label, field, "a component is a JSON object");
                continue;
            }
            var typeName = cj["type"]?.Type == JTokenType.String ? (string)cj["type"]! : "";
            if (!ContentTypeRegistry.TryResolve(typeName, typeof(SceneComponent), out var type, out var error))
            {
                Error(label, field + ".type", error);
                continue;
            }
            // The transform comes with the object instead of through AddComponent, so its node is
            // set aside; the first one wins and a second is reported.
            if (typeof(Transform).IsAssignableFrom(type))
            {
                if (transformJson is not null)
                {
                    Error(label, field, "an object has one transform");
                    continue;
                }
                transformType = type;
                transformJson = cj;
                continue;
            }
            resolved.Add((type, cj));
        }

        var obj = new SceneObject(scene, name, transformType);
        if (node["active"] is { } active)
        {
            if (active.Type == JTokenType.Boolean) obj.SetActiveSilently((bool)active);
            else Error(label, "active", "expected true or false");
        }
        if (parent is not null) obj.transform.SetParent(parent, false);
        if (node["tag"] is { } tag)
        {
            if (tag.Type == JTokenType.String) obj.tag = (string)tag!;
            else Error(label, "tag", "expected a text");
        }
        if (node["layer"] is { } layer)
        {
            // Layers 0 and 31 pass; -1 and 32 are reported and the object keeps the layer it was
            // constructed with.
            if (layer.Type == JTokenType.Integer && (long)layer is >= 0 and < 32) obj.layer = (int)layer;
            else Error(label, "layer", "expected a layer number 0..31");
        }
        if (transformJson is not null) m_Pending.Add((obj.transform, transformJson, label));

        foreach (var (type, json) in resolved)
        {
            SceneComponent component;
            // A component that cannot be added costs only itself: it is not queued, and the loop
            // goes on with the next.
            try
            {
                component = obj.AddComponent(type);
            }
            catch (Exception e)
            {
                Error(label, ContentTypeRegistry.NameOf(type), $"cannot add the component: {e.Message}");
                continue;
            }
            if (json["enabled"] is { } enabled)
            {
                if (enabled.Type == JTokenType.Boolean) component.enabled = (bool)enabled;
                else Error(label, "enabled", "expected true or false");
            }
            // Fields are left for Finish because a path in them may name an object that has not
            // been made yet.
            m_Pending.Add((component, json, label));
        }

        if (node["children"] is JArray children)
        {
            // Depth first, after the object's own components. The result can be ignored, since a
            // bad child has already been reported.
            for (int i = 0; i < children.Count; i++) CreateObject(children[i], scene, obj.transform, label, false);
        }
        else if (node["children"] is not null)
        {
            Error(label, "children", "expected an array");
        }
        return obj;
    }

    private sealed class References : IContentReferences
    {
        private readonly TreeReader m_Tree;

        public References(TreeReader tree) => m_Tree = tree;

        public bool TryResolve(string text, Type fieldType, out object? value, out string error)
        {
            value = null;
            if (text.StartsWith('@'))
                return NamedReferences.TryResolve(text[1..], fieldType, m_Tree.m_Assets, m_Tree.m_Prefabs, out value, out error);
            // Checked before the path lookup so that a forgotten "@" gets a message saying so, not
            // one about a missing object.
            if (!NamedReferences.CanHoldTreeObject(fieldType))
            {
                error = $"\"{text}\" is not a reference: assets are written \"@Name\"";
                return false;
            }
            return TreePath.TryResolve(m_Tree.m_Roots, text, fieldType, out value, out error);
        }

        public bool TryName(EngineObject value, Type fieldType, out string text, out string error)
        {
            text = "";
            error = "not a writer";
            return false;
        }
    }
}
