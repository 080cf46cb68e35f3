using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.Content;

/// <summary>
/// The configuration assets of the content: JSON files that each hold an array of
/// <c>{ "type": ..., "name": ..., fields }</c>. <c>"@Name"</c> refers to another asset. Assets of different types may share
/// a name (an item's tree and its display data are both named by the item key); a look-up takes the one of that name the
/// wanted type can hold, and two that both fit are an error. Two assets of one type and name are a duplicate.
/// </summary>
public sealed class AssetDatabase
{
    private static readonly IReadOnlySet<string> s_Reserved = new HashSet<string> { "type", "name" };
    private static readonly IReadOnlyList<ConfigAsset> s_None = System.Array.Empty<ConfigAsset>();
    private readonly Dictionary<string, List<ConfigAsset>> m_ByName = new(StringComparer.Ordinal);
    private readonly Dictionary<ConfigAsset, string> m_FileOf = new(ReferenceEqualityComparer.Instance);
    private readonly List<ConfigAsset> m_Order = new();

    /// <summary>Resolves <c>"@Name"</c> references to prefabs for object and component fields; none when the database stands alone.</summary>
    public IPrefabSource? prefabs { get; set; }

    public IReadOnlyList<ConfigAsset> assets => m_Order;

    public int count => m_Order.Count;

    /// <summary>The one asset of this name, whatever its type; false when there is none or the name is shared.</summary>
    public bool TryFind(string name, out ConfigAsset asset) => TryFind(name, typeof(ConfigAsset), out asset, out _);

    /// <summary>The one asset of this name that <paramref name="type"/> can hold; the error says whether none or several fit.</summary>
    public bool TryFind(string name, Type type, out ConfigAsset asset, out string error)
    {
        asset = null!;
        var named = FindAll(name);
        ConfigAsset? found = null;
        foreach (var candidate in named)
        {
            if (!type.IsInstanceOfType(candidate)) continue;
            if (found is not null)
            {
                error = $"\"{name}\" names both a {found.GetType().Name} ({Origin(found)}) and a {candidate.GetType().Name} ({Origin(candidate)}), "
                    + $"and a {type.Name} can hold either";
                return false;
            }
            found = candidate;
        }
        if (found is null)
        {
            error = named.Count == 0 ? $"no asset named \"{name}\""
                : $"asset \"{name}\" is a {string.Join(" or a ", named.Select(a => a.GetType().Name))}, not a {type.Name}";
            return false;
        }
        asset = found;
        error = "";
        return true;
    }

    /// <summary>The asset of this name that a <typeparamref name="T"/> can hold, or null when none or several fit.</summary>
    public T? Find<T>(string name) where T : ConfigAsset => TryFind(name, typeof(T), out var a, out _) ? (T)a : null;

    /// <summary>Every asset of this name, one per type, in load order.</summary>
    public IReadOnlyList<ConfigAsset> FindAll(string name) => m_ByName.TryGetValue(name, out var list) ? list : s_None;

    /// <summary>The content file an asset came from (relative to the content root), or null for assets made at run time.</summary>
    public string? FileOf(ConfigAsset asset) => m_FileOf.TryGetValue(asset, out var f) ? f : null;

    /// <summary>Loads every <c>*.json</c> below <paramref name="folder"/>; file names in errors are relative to <paramref name="root"/>.</summary>
    public List<ContentError> LoadFolder(string folder, string root)
    {
        var files = new List<(string, string)>();
        var refused = new List<ContentError>();
        foreach (var path in ContentPaths.Files(root, folder, "*.json", true, p => refused.Add(ContentError.LinkOut(root, p))))
            files.Add((ContentPaths.Relative(root, path), path));
        var errors = LoadFiles(files);
        errors.InsertRange(0, refused);
        return errors;
    }

    /// <summary>Loads the given files as one batch: references may point anywhere in the batch or at assets loaded before.</summary>
    public List<ContentError> LoadFiles(IEnumerable<(string display, string path)> files)
    {
        var texts = new List<(string, string?)>();
        var errors = new List<ContentError>();
        foreach (var (display, path) in files)
        {
            try
            {
                texts.Add((display, ContentPaths.ReadText(path)));
            }
            catch (IOException e)
            {
                errors.Add(new ContentError(display, "", "", "cannot read: " + e.Message));
            }
            catch (UnauthorizedAccessException e)
            {
                errors.Add(new ContentError(display, "", "", "cannot read: " + e.Message));
            }
        }
        errors.AddRange(LoadTexts(texts));
        return errors;
    }

    /// <summary>Loads JSON texts, each named by its file, as one batch.</summary>
    public List<ContentError> LoadTexts(IEnumerable<(string file, string? json)> texts)
    {
        var errors = new List<ContentError>();
        var batch = new List<(ConfigAsset asset, JObject json, string file)>();
        foreach (var (file, text) in texts)
        {
            if (text is null) continue;
            JToken root;
            try
            {
                root = ContentJson.Parse(text);
            }
            catch (JsonException e)
            {
                errors.Add(new ContentError(file, "", "", "malformed JSON: " + e.Message));
                continue;
            }
            if (root is not JArray array)
            {
                errors.Add(new ContentError(file, "", "", "an asset file holds an array of assets"));
                continue;
            }
            for (int i = 0; i < array.Count; i++) CreateAsset(array[i], file, i, batch, errors);
        }

        var references = new References(this);
        var reader = new ContentReader(references, errors);
        foreach (var (asset, json, file) in batch)
        {
            reader.file = file;
            reader.asset = asset.name;
            reader.Populate(asset, json, s_Reserved);
        }
        foreach (var (asset, _, file) in batch)
        {
            if (SerializationHookRunner.AfterDeserialize(asset) is { } failure) errors.Add(new ContentError(file, asset.name, "", failure));
        }
        foreach (var (asset, _, file) in batch)
        {
            if (asset.RunLoadHooksReporting() is { } failure) errors.Add(new ContentError(file, asset.name, "", failure));
        }
        return errors;
    }

    private void CreateAsset(JToken token, string file, int index, List<(ConfigAsset, JObject, string)> batch, List<ContentError> errors)
    {
        if (token is not JObject obj)
        {
            errors.Add(new ContentError(file, $"#{index}", "", "an asset is a JSON object"));
            return;
        }
        var name = obj["name"]?.Type == JTokenType.String ? (string)obj["name"]! : "";
        var label = name.Length > 0 ? name : $"#{index}";
        if (name.Length == 0)
        {
            errors.Add(new ContentError(file, label, "name", "an asset needs a name"));
            return;
        }
        var typeName = obj["type"]?.Type == JTokenType.String ? (string)obj["type"]! : "";
        if (!ContentTypeRegistry.TryResolve(typeName, typeof(ConfigAsset), out var type, out var error))
        {
            errors.Add(new ContentError(file, name, "type", error));
            return;
        }
        if (SameTypeAndName(type, name) is { } existing)
        {
            errors.Add(new ContentError(file, name, "name", $"duplicate asset name for a {type.Name}, already used in {FileOf(existing)}"));
            return;
        }
        ConfigAsset asset;
        try
        {
            asset = ConfigAsset.CreateUninitialized(type, name);
        }
        catch (Exception e)
        {
            errors.Add(new ContentError(file, name, "type", $"cannot construct {type.Name}: {e.Message}"));
            return;
        }
        Add(asset, file);
        batch.Add((asset, obj, file));
    }

    /// <summary>Adds an asset made elsewhere (at run time or by a test) so that it can be found and referenced by name;
    /// false when it has no name or an asset of its type already has that name.</summary>
    public bool Add(ConfigAsset asset, string? file = null)
    {
        if (string.IsNullOrEmpty(asset.name) || SameTypeAndName(asset.GetType(), asset.name) is not null) return false;
        if (!m_ByName.TryGetValue(asset.name, out var named)) m_ByName[asset.name] = named = new List<ConfigAsset>(1);
        named.Add(asset);
        m_Order.Add(asset);
        if (file is not null) m_FileOf[asset] = file;
        return true;
    }

    private ConfigAsset? SameTypeAndName(Type type, string name)
    {
        foreach (var asset in FindAll(name))
        {
            if (asset.GetType() == type) return asset;
        }
        return null;
    }

    private string Origin(ConfigAsset asset) => FileOf(asset) ?? "made at run time";

    /// <summary>Writes assets as the text of one asset file.</summary>
    public string Write(IEnumerable<ConfigAsset> assets, List<ContentError> errors, string file = "")
    {
        var writer = new ContentWriter(new References(this), errors) { file = file };
        var array = new JArray();
        foreach (var asset in assets)
        {
            writer.asset = asset.name;
            var json = new JObject
            {
                ["type"] = ContentTypeRegistry.NameOf(asset.GetType()),
                ["name"] = asset.name,
            };
            writer.WriteFields(asset, json);
            array.Add(json);
        }
        return array.ToString(Formatting.Indented);
    }

    /// <summary>Writes every loaded asset back to its own file below <paramref name="root"/>.</summary>
    public List<ContentError> SaveAll(string root)
    {
        var errors = new List<ContentError>();
        foreach (var group in m_Order.Where(a => m_FileOf.ContainsKey(a)).GroupBy(a => m_FileOf[a]))
        {
            var path = ContentPaths.Combine(root, group.Key);
            if (path is null)
            {
                errors.Add(new ContentError(group.Key, "", "", "the file lies outside the content root"));
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, Write(group, errors, group.Key));
        }
        return errors;
    }

    private sealed class References : IContentReferences
    {
        private readonly AssetDatabase m_Database;

        public References(AssetDatabase database) => m_Database = database;

        public bool TryResolve(string text, Type fieldType, out object? value, out string error)
        {
            value = null;
            if (!text.StartsWith('@'))
            {
                error = $"\"{text}\" is not a reference: assets and prefabs are written \"@Name\"";
                return false;
            }
            return NamedReferences.TryResolve(text[1..], fieldType, m_Database, m_Database.prefabs, out value, out error);
        }

        public bool TryName(EngineObject value, Type fieldType, out string text, out string error) =>
            NamedReferences.TryName(value, fieldType, m_Database, m_Database.prefabs, out text, out error);
    }
}
