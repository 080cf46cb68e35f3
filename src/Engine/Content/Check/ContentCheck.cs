/*
 * Checks a content folder independently of ContentSystem, loading it into its own asset database
 * and prefab library and gathering the problems in one list. Run reads the catalogues, then the
 * root's folders, then each pack's; only afterwards does it test catalogue locations and build
 * prefabs and scenes, because those steps look names up across everything loaded. CheckLocation
 * and CheckScene append to the same list and return, so one bad entry does not hide the next.
 * Prefab problems collect in the library and join the list last.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.Content;

/// <summary>
/// Reads every file of a content folder (catalogue, assets, prefabs, scenes, and the packs of the remote side), resolves
/// every reference and reads every field into its type, and reports each problem with its file, asset and field.
/// Trees are built under an inactive holder, so no component is created.
/// </summary>
public static class ContentCheck
{
    /// <summary>
    /// Packs are read from the remote side here, not from the download cache that ContentSystem
    /// mounts. An empty list means no problem was found.
    /// </summary>
    public static List<ContentError> Run(string root)
    {
        var errors = new List<ContentError>();
        root = Path.GetFullPath(root);
        var catalogPath = Path.Combine(root, ContentRoot.CatalogFile);
        if (!File.Exists(catalogPath))
        {
            errors.Add(new ContentError(ContentRoot.CatalogFile, "", "", "missing"));
            return errors;
        }
        var catalog = ContentCatalog.Parse(ContentPaths.ReadText(catalogPath), ContentRoot.CatalogFile, errors);
        // Null when the catalogue names no remote path or Combine refuses it, for example for
        // containing ".."; each pack is then reported as having no folder.
        var remote = catalog.remotePath is null ? null : ContentPaths.Combine(root, catalog.remotePath);
        var packs = catalog.packs.ToList();
        if (remote is not null && File.Exists(Path.Combine(remote, ContentRoot.CatalogFile)))
        {
            var display = ContentPaths.Relative(root, Path.Combine(remote, ContentRoot.CatalogFile));
            var remoteCatalog = ContentCatalog.Parse(ContentPaths.ReadText(Path.Combine(remote, ContentRoot.CatalogFile)), display, errors);
            foreach (var p in remoteCatalog.packs)
            {
                // The installed entry wins on a shared name: installed packs a and b with remote
                // packs b and c give a, b, c, where b keeps its installed path and locations.
                if (packs.All(x => x.name != p.name)) packs.Add(p);
            }
            if (!File.Exists(Path.Combine(remote, RemoteContent.VersionFile)))
                errors.Add(new ContentError(ContentPaths.Relative(root, remote), "", "", $"the remote side has a catalogue but no {RemoteContent.VersionFile}"));
        }

        var assets = new AssetDatabase();
        var prefabs = new PrefabLibrary { assets = assets };
        assets.prefabs = prefabs;
        var sceneFiles = new List<string>();
        prefabs.AddFolder(Path.Combine(root, "prefabs"), root);
        errors.AddRange(assets.LoadFolder(Path.Combine(root, "assets"), root));
        AddScenes(root, Path.Combine(root, "scenes"), sceneFiles, errors);

        var packFolders = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pack in packs)
        {
            var folder = remote is null ? null : ContentPaths.Combine(remote, pack.path);
            if (folder is null || !Directory.Exists(folder))
            {
                errors.Add(new ContentError(ContentRoot.CatalogFile, pack.name, "path", "the remote side has no folder for this pack"));
                continue;
            }
            packFolders[pack.name] = folder;
            prefabs.AddFolder(Path.Combine(folder, "prefabs"), root);
            errors.AddRange(assets.LoadFolder(Path.Combine(folder, "assets"), root));
            AddScenes(root, Path.Combine(folder, "scenes"), sceneFiles, errors);
        }

        // A pack without a folder has no entry in packFolders, so its locations arrive with a null
        // folder.
        foreach (var location in catalog.locations.Concat(packs.SelectMany(p => p.locations)))
            CheckLocation(root, location, location.Pack is null ? root : packFolders.GetValueOrDefault(location.Pack), assets, errors);

        try
        {
            // The template itself is not needed: asking for it makes the library report its
            // problems in prefabs.errors, which is read once the scenes are done.
            foreach (var name in prefabs.names.ToList()) prefabs.TryGetByName(name, out _);
            var holderScene = new Scene("ContentCheck");
            var holder = new SceneObject(holderScene, "ContentCheck", null);
            holder.SetActiveSilently(false);
            foreach (var path in sceneFiles) CheckScene(root, path, holderScene, holder.transform, assets, prefabs, errors);
            EngineObject.DestroyImmediate(holder);
        }
        finally
        {
            errors.AddRange(prefabs.errors);
            prefabs.Clear();
        }
        return errors;
    }

    /// <summary>
    /// The search is not recursive, so scenes in subfolders are not checked; a missing folder adds
    /// nothing.
    /// </summary>
    private static void AddScenes(string root, string folder, List<string> into, List<ContentError> errors) =>
        into.AddRange(ContentPaths.Files(root, folder, "*.json", false, p => errors.Add(ContentError.LinkOut(root, p))));

    private static void CheckLocation(string root, ResourceLocation location, string? folder, AssetDatabase assets, List<ContentError> errors)
    {
        if (location.Kind == ContentKind.Asset)
        {
            if (assets.FindAll(location.InternalId).Count == 0)
                errors.Add(new ContentError(ContentRoot.CatalogFile, location.PrimaryKey, "asset", $"no asset named \"{location.InternalId}\""));
            return;
        }
        // The pack's missing folder was already reported in Run, so its files are not reported one
        // by one.
        if (folder is null) return;
        var path = ContentPaths.Combine(folder, location.InternalId);
        if (path is null || !File.Exists(path))
            errors.Add(new ContentError(ContentRoot.CatalogFile, location.PrimaryKey, "path", $"no file \"{location.InternalId}\""));
    }

    private static void CheckScene(string root, string path, Scene scene, Transform holder, AssetDatabase assets, PrefabLibrary prefabs, List<ContentError> errors)
    {
        var display = ContentPaths.Relative(root, path);
        JObject json;
        try
        {
            // Valid JSON that is not an object, such as a top-level array, is thrown as a
            // JsonException so that the catch below reports it like unreadable text.
            json = ContentJson.Parse(ContentPaths.ReadText(path), ContentJson.MaxTreeDepth) as JObject ?? throw new JsonReaderException("a scene file is a JSON object");
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            errors.Add(new ContentError(display, "", "", "cannot read the scene: " + e.Message));
            return;
        }
        if (json["objects"] is not JArray objects)
        {
            errors.Add(new ContentError(display, "", "objects", "a scene holds an array \"objects\""));
            return;
        }
        var reader = new TreeReader(display, errors, assets, prefabs);
        // The index becomes the field path in errors, so the third root is reported under
        // "objects[2]".
        for (int i = 0; i < objects.Count; i++) reader.CreateRoot(objects[i], scene, holder, $"objects[{i}]");
        reader.Finish();
    }
}
