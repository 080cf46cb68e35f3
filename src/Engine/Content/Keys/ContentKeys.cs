/*
 * Turns keys into catalogue locations and those into scheduled operations. A public call fetches
 * the content state, finds locations with Locate (and Merge for several keys), builds an
 * operation, adds the loads or downloads it depends on, and passes it to Start, which returns the
 * lease that the handle wraps. Loads are shared through state.loads by location and type, and
 * running downloads through state.downloads by pack name. LoadNow does the reading for a location
 * inside a running operation. Dependencies are added before Start, and per-lease settings such as
 * autoRelease are set after it.
 */
namespace Engine.Content;

/// <summary>
/// Content by key: loads, instantiates, downloads and releases what the catalogue maps a key (or label) to.
/// Every call returns a handle at once; the work completes on the main thread in a later frame (or at once when a shared
/// load is already done). Unknown keys fail with <see cref="InvalidKeyException"/>; failures also reach <see cref="ResourceExceptionHandler"/>.
/// </summary>
public static class ContentKeys
{
    /// <summary>The global hook for failed operations (handle, error); null logs them.</summary>
    public static Action<ContentHandle, Exception>? ResourceExceptionHandler
    {
        get => ContentScheduler.exceptionHandler;
        set => ContentScheduler.exceptionHandler = value;
    }

    // ----- loading

    public static ContentHandle<T> LoadAssetAsync<T>(object key)
    {
        // Without a content state the caller gets the default handle, which is invalid and never
        // calls back. This differs from an unknown key, which gives a valid handle that fails.
        if (ContentSystem.TryState("ContentKeys.LoadAssetAsync") is not { } state) return default;
        // Locate filters by type before the first match is taken, so when one key names both a
        // sprite and a sound, T decides which is loaded.
        var location = Locate(state, key, typeof(T)).FirstOrDefault();
        if (location is null) return Failed<T>(state, key, typeof(T));
        return new ContentHandle<T>(Load(state, location, typeof(T)));
    }

    /// <summary>Loads everything the keys find (an asset found by several keys comes once with <see cref="MergeMode.Union"/>); <paramref name="callback"/> runs for each asset.</summary>
    public static ContentHandle<IList<T>> LoadAssetsAsync<T>(IEnumerable<object> keys, Action<T>? callback, MergeMode mode = MergeMode.Union)
    {
        if (ContentSystem.TryState("ContentKeys.LoadAssetsAsync") is not { } state) return default;
        var list = KeyList(keys);
        var locations = Merge(list.Select(k => Locate(state, k, typeof(T))), mode);
        // Only an empty merge fails. With Union, an unknown key beside a known one is passed over;
        // with another mode it empties the intersection and the whole call fails.
        if (locations.Count == 0) return Failed<IList<T>>(state, string.Join(", ", list), typeof(T));
        var deps = new List<HandleLease>();
        foreach (var l in locations) deps.Add(Load(state, l, typeof(T)));
        var collect = new StepOperation($"Load {locations.Count} ({string.Join(", ", list)})", () =>
        {
            var results = new List<T>();
            foreach (var d in deps)
            {
                // A load without a result of type T is left out, so the list can be shorter than
                // the number of locations.
                if (d.op.result is not T t) continue;
                results.Add(t);
                if (callback is null) continue;
                // A throwing callback is logged here, so the remaining assets still get their
                // callback and the collected list is still returned.
                try
                {
                    callback(t);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
            return (IList<T>)results;
        });
        foreach (var d in deps) collect.AddDependency(d);
        return new ContentHandle<IList<T>>(Start(collect));
    }

    public static ContentHandle<IList<T>> LoadAssetsAsync<T>(object key, Action<T>? callback) => LoadAssetsAsync(new[] { key }, callback);

    /// <summary>The locations the key maps to (of <paramref name="type"/> when given); an unknown key gives an empty list.</summary>
    public static ContentHandle<IList<ResourceLocation>> LoadResourceLocationsAsync(object key, Type? type = null) =>
        LoadResourceLocationsAsync(new[] { key }, MergeMode.Union, type);

    /// <summary>
    /// The keys are copied now, but the lookup runs inside the step, so it sees the catalogue as it
    /// is at that time. Finding nothing gives an empty list, not a failure.
    /// </summary>
    public static ContentHandle<IList<ResourceLocation>> LoadResourceLocationsAsync(IEnumerable<object> keys, MergeMode mode, Type? type = null)
    {
        if (ContentSystem.TryState("ContentKeys.LoadResourceLocationsAsync") is not { } state) return default;
        var list = KeyList(keys);
        var op = new StepOperation($"Locations of {string.Join(", ", list)}",
            () => (IList<ResourceLocation>)Merge(list.Select(k => Locate(state, k, type ?? typeof(object), true)), mode));
        return new ContentHandle<IList<ResourceLocation>>(Start(op));
    }

    // ----- instances

    /// <summary>Instantiates the prefab of a key under <paramref name="parent"/>, keeping its local placement unless <paramref name="instantiateInWorldSpace"/>.</summary>
    public static ContentHandle<SceneObject> InstantiateAsync(object key, Transform? parent = null, bool instantiateInWorldSpace = false)
    {
        if (ContentSystem.TryState("ContentKeys.InstantiateAsync") is not { } state) return default;
        var location = Locate(state, key, typeof(SceneObject)).FirstOrDefault();
        if (location is null) return Failed<SceneObject>(state, key, typeof(SceneObject));
        var op = new InstantiateOperation(state, location.PrimaryKey, parent, instantiateInWorldSpace);
        // The instance operation holds a lease on the template's load, so the template counts as
        // in use for as long as that dependency is held.
        op.AddDependency(Load(state, location, typeof(SceneObject)));
        var lease = Start(op);
        // The operation needs its own lease, which does not exist until Start has made it.
        op.lease = lease;
        return new ContentHandle<SceneObject>(lease);
    }

    /// <summary>Destroys an instance made by <see cref="InstantiateAsync"/> and releases its template; false for other objects.</summary>
    public static bool ReleaseInstance(SceneObject? instance)
    {
        if (instance is null || ContentSystem.TryState("ContentKeys.ReleaseInstance") is not { } state) return false;
        // The entry is taken out before its lease is released, so a second call for the same
        // instance finds nothing and returns false.
        if (!state.instances.Remove(instance, out var lease)) return false;
        lease.op.ReleaseLease(lease);
        return true;
    }

    /// <summary>
    /// Releases the leases of instances that were destroyed by other means than ReleaseInstance.
    /// They are gathered first and removed afterwards, so the dictionary is not changed while its
    /// keys are enumerated; the list is not allocated when there is nothing to do.
    /// </summary>
    internal static void ReleaseDestroyedInstances(ContentState state)
    {
        List<SceneObject>? gone = null;
        foreach (var obj in state.instances.Keys)
        {
            // Dictionary keys are not null, so this uses the object's own truth test, not a null
            // check.
            if (!obj) (gone ??= new()).Add(obj);
        }
        if (gone is null) return;
        foreach (var obj in gone)
        {
            if (state.instances.Remove(obj, out var lease)) lease.op.ReleaseLease(lease);
        }
    }

    public static int instanceCount => ContentSystem.isInitialized ? ContentSystem.State.instances.Count : 0;

    // ----- releasing

    /// <summary>Releases the handle: its callbacks are dropped and it reads as invalid; an invalid handle is left alone.</summary>
    public static void Release(ContentHandle handle)
    {
        // The pattern fails for an empty handle and for a lease already released, so releasing
        // twice does nothing the second time.
        if (handle.m_Lease is { released: false } lease) lease.op.ReleaseLease(lease);
    }

    public static void Release<T>(ContentHandle<T> handle) => Release((ContentHandle)handle);

    /// <summary>The live handles on the loads of a key (instances hold one on their template's load).</summary>
    public static int GetReferenceCount(object key)
    {
        if (!ContentSystem.isInitialized) return 0;
        var state = ContentSystem.State;
        var name = KeyText(key);
        int n = 0;
        // One location loaded as two types has two entries here, and their counts are added: two
        // handles on one and one on the other give 3. A label counts the loads of every location
        // that carries it.
        foreach (var ((location, _), op) in state.loads)
        {
            if (location.PrimaryKey == name || location.Labels.Contains(name)) n += op.referenceCount;
        }
        return n;
    }

    // ----- scenes

    /// <summary>The only load priority there is: loads run in the order they were asked for.</summary>
    public const int DefaultScenePriority = 100;

    /// <summary>
    /// Loads the scene of a key additively. Scenes are always activated as they load and loads run in request order,
    /// so a load asking for anything else is refused with a logged error (its handle fails).
    /// </summary>
    public static ContentHandle<SceneInstance> LoadSceneAsync(object key, bool activateOnLoad = true, int priority = DefaultScenePriority)
    {
        if (ContentSystem.TryState("ContentKeys.LoadSceneAsync") is not { } state) return default;
        // Both refusals go through FailedWith, so the caller still gets a valid handle that
        // completes with the NotSupportedException.
        if (!activateOnLoad || priority != DefaultScenePriority)
        {
            var why = !activateOnLoad ? "loading a scene without activating it" : $"a load priority other than {DefaultScenePriority} ({priority})";
            var refusal = new NotSupportedException($"ContentKeys.LoadSceneAsync: {key}: {why} is not supported");
            Log.Error(refusal.Message);
            return FailedWith<SceneInstance>($"Scene {key}", refusal);
        }
        var location = Locate(state, key, typeof(SceneInstance)).FirstOrDefault();
        if (location is null) return Failed<SceneInstance>(state, key, typeof(SceneInstance));
        // The scene takes its name from the file: "scenes/Level1.json" gives "Level1". The path is
        // passed as a function, so it is not resolved at this point.
        var name = Path.GetFileNameWithoutExtension(location.InternalId);
        return ContentScenes.StartLoad(state, name, () => state.PathOf(location), new[] { location });
    }

    public static ContentHandle<SceneInstance> UnloadSceneAsync(ContentHandle<SceneInstance> handle, bool autoReleaseHandle = true)
    {
        // Only a finished, successful load has a scene to unload. Other handles, including
        // released ones, are logged and give an invalid handle.
        if (!handle.IsValid() || !handle.IsDone || handle.Status != ContentStatus.Succeeded)
        {
            Log.Error($"ContentKeys.UnloadSceneAsync: {handle} holds no loaded scene");
            return default;
        }
        return ContentScenes.UnloadSceneAsync(handle.Result.Scene, autoReleaseHandle);
    }

    public static ContentHandle<SceneInstance> UnloadSceneAsync(SceneInstance scene, bool autoReleaseHandle = true) =>
        ContentScenes.UnloadSceneAsync(scene.Scene, autoReleaseHandle);

    // ----- remote content

    /// <summary>The bytes still to download for the keys and the packs they depend on; 0 when everything is on the device.</summary>
    public static ContentHandle<long> GetDownloadSizeAsync(object key) => GetDownloadSizeAsync(new[] { key });

    /// <summary>
    /// The lookup and the sum run inside the step, so an unknown key fails the returned handle and
    /// does not throw at the caller.
    /// </summary>
    public static ContentHandle<long> GetDownloadSizeAsync(IEnumerable<object> keys)
    {
        if (ContentSystem.TryState("ContentKeys.GetDownloadSizeAsync") is not { } state) return default;
        var list = KeyList(keys);
        var op = new StepOperation($"Download size of {string.Join(", ", list)}", () =>
        {
            var locations = new List<ResourceLocation>();
            foreach (var k in list)
            {
                var found = Locate(state, k, typeof(object), true);
                // One unknown key fails the whole query, even when the others are found. A Union
                // download, by contrast, passes over unknown keys.
                if (found.Count == 0) throw new InvalidKeyException(k, typeof(object));
                locations.AddRange(found);
            }
            // If the missing packs have remote sizes of 300 and 200 bytes, the result is 500; with
            // no missing packs the sum is 0.
            return RemoteContent.MissingPacks(state, locations).Sum(p => RemoteContent.RemoteSize(state, p));
        });
        return new ContentHandle<long>(Start(op));
    }

    /// <summary>Downloads the packs the key's content lives in (with their dependencies) into the cache.</summary>
    public static ContentHandle DownloadDependenciesAsync(object key, bool autoReleaseHandle = false) =>
        DownloadDependenciesAsync(new[] { key }, MergeMode.Union, autoReleaseHandle);

    public static ContentHandle DownloadDependenciesAsync(IEnumerable<object> keys, MergeMode mode, bool autoReleaseHandle = false)
    {
        if (ContentSystem.TryState("ContentKeys.DownloadDependenciesAsync") is not { } state) return default;
        var list = KeyList(keys);
        // The lookup happens at once, unlike in GetDownloadSizeAsync, because the packs it leads
        // to must be added as dependencies before Start.
        var locations = Merge(list.Select(k => Locate(state, k, typeof(object), true)), mode);
        if (locations.Count == 0) return Failed<object>(state, string.Join(", ", list), typeof(object), autoReleaseHandle);
        // The step itself does nothing: the work is in the download dependencies. With no pack
        // missing there are none, and the operation just completes.
        var op = new StepOperation($"Download dependencies of {string.Join(", ", list)}", () => null);
        foreach (var pack in RemoteContent.MissingPacks(state, locations)) op.AddDependency(Download(state, pack));
        var lease = Start(op);
        // The flag belongs to this caller's lease, not to the pack downloads, which other
        // operations may share.
        lease.autoRelease = autoReleaseHandle;
        return new ContentHandle(lease);
    }

    /// <summary>The ids of the catalogues whose remote version differs from the one in use.</summary>
    public static ContentHandle<List<string>> CheckForCatalogUpdates(bool autoReleaseHandle = true)
    {
        if (ContentSystem.TryState("ContentKeys.CheckForCatalogUpdates") is not { } state) return default;
        var op = new StepOperation("Check for catalogue updates", () =>
        {
            RemoteContent.RequireConnection("CheckForCatalogUpdates");
            var version = RemoteContent.ReadRemoteVersion(state);
            // Versions are compared for difference, not order, so a remote "1" against "2" in use
            // also counts as an update. An absent remote version counts as none.
            return version is not null && version != state.packCatalogVersion ? new List<string> { RemoteContent.CatalogId } : new List<string>();
        });
        var lease = Start(op);
        lease.autoRelease = autoReleaseHandle;
        return new ContentHandle<List<string>>(lease);
    }

    /// <summary>Brings the catalogues up to date (all that have an update when <paramref name="catalogs"/> is null).</summary>
    public static ContentHandle<List<CatalogLocator>> UpdateCatalogs(IEnumerable<string>? catalogs = null, bool autoReleaseHandle = true)
    {
        if (ContentSystem.TryState("ContentKeys.UpdateCatalogs") is not { } state) return default;
        // The ids are copied now because the step runs later, when the caller's sequence may have
        // changed.
        var ids = catalogs?.ToList();
        var op = new StepOperation("Update catalogues", () =>
        {
            RemoteContent.RequireConnection("UpdateCatalogs");
            var result = new List<CatalogLocator>();
            // Null means check first and update only if the remote version differs. Ids given by
            // name skip that comparison and update straight away.
            if (ids is null)
            {
                var version = RemoteContent.ReadRemoteVersion(state);
                if (version is not null && version != state.packCatalogVersion) result.Add(RemoteContent.UpdateCatalog(state));
                return result;
            }
            foreach (var id in ids)
            {
                // An unknown id is logged and skipped without failing the operation; an empty list
                // of ids gives an empty result.
                if (id == RemoteContent.CatalogId) result.Add(RemoteContent.UpdateCatalog(state));
                else Log.Error($"ContentKeys.UpdateCatalogs: no catalogue \"{id}\"");
            }
            return result;
        });
        var lease = Start(op);
        lease.autoRelease = autoReleaseHandle;
        return new ContentHandle<List<CatalogLocator>>(lease);
    }

    // ----- internals

    internal static HandleLease Start(ContentOperation op)
    {
        // The lease is taken before scheduling, so the operation already has a holder when the
        // scheduler receives it.
        var lease = op.AddLease();
        ContentScheduler.Start(op);
        return lease;
    }

    /// <summary>
    /// The error is thrown from within a step, so it reaches the caller through the handle, like
    /// the failure of any other operation, and not as an exception from the call.
    /// </summary>
    private static ContentHandle<T> FailedWith<T>(string name, Exception error)
    {
        var op = new StepOperation(name, () => throw error);
        return new ContentHandle<T>(Start(op));
    }

    private static ContentHandle<T> Failed<T>(ContentState state, object? key, Type type, bool autoRelease = false)
    {
        var op = new StepOperation($"Load {key}", () => throw new InvalidKeyException(key, type));
        var lease = Start(op);
        lease.autoRelease = autoRelease;
        return new ContentHandle<T>(lease);
    }

    /// <summary>A lease on the shared load of a location, started with the downloads of its pack when needed.</summary>
    internal static HandleLease Load(ContentState state, ResourceLocation location, Type type)
    {
        // a failed load is not shared: the next request tries again (after a lost connection, say)
        if (state.loads.TryGetValue((location, type), out var existing) && !existing.destroyed && existing.status != ContentStatus.Failed)
            return existing.AddLease();
        // The type is part of the sharing key, so the same location asked for as two types gets
        // two loads, each checked against its own type.
        var op = new LoadOperation(state, location, type);
        foreach (var pack in RemoteContent.MissingPacks(state, new[] { location })) op.AddDependency(Download(state, pack));
        // Registered before Start, so a later request joins this load while it is still running.
        // The assignment also replaces a failed or destroyed entry.
        state.loads[(location, type)] = op;
        return Start(op);
    }

    /// <summary>
    /// Only a download still running is shared. The callers here ask just for packs that
    /// MissingPacks names, so a finished download whose pack is missing again must start afresh,
    /// not be reused.
    /// </summary>
    internal static HandleLease Download(ContentState state, ContentPack pack)
    {
        if (state.downloads.TryGetValue(pack.name, out var running) && !running.destroyed && !running.isDone) return running.AddLease();
        var op = new PackDownloadOperation(state, pack);
        state.downloads[pack.name] = op;
        return Start(op);
    }

    /// <summary>Loads a location now, inside a running operation.</summary>
    internal static object LoadNow(ContentState state, ResourceLocation location, Type type)
    {
        // Failures here are thrown: InvalidKeyException when the key has nothing of the wanted
        // type, InvalidDataException or FileNotFoundException when the content behind it is
        // unusable or absent.
        switch (location.Kind)
        {
            case ContentKind.Asset:
                if (state.assets.TryFind(location.InternalId, type, out var asset, out var error)) return asset;
                // TryFind has failed, yet an asset of the right type exists under this id, so its
                // own error is passed on instead of a misleading unknown key.
                if (state.assets.FindAll(location.InternalId).Any(type.IsInstanceOfType)) throw new InvalidDataException($"{location.PrimaryKey}: {error}");
                throw new InvalidKeyException(location.PrimaryKey, type);
            case ContentKind.Prefab:
            {
                var path = state.PathOf(location) ?? throw new InvalidKeyException(location.PrimaryKey, type);
                var found = state.prefabs.TryGetByPath(path, out var template);
                // Prefab errors are reported before the result is tested, so they are also passed
                // on when the read failed and the next line throws.
                ContentSystem.Report(state, state.prefabs.errors, "ContentKeys.LoadNow");
                if (!found) throw new InvalidDataException($"prefab {location.InternalId} could not be read");
                // The template itself is returned, not a new instance. A component type gets that
                // component of the template, and fails if the template has none.
                if (type.IsInstanceOfType(template)) return template;
                return template.GetComponent(type) ?? throw new InvalidKeyException(location.PrimaryKey, type);
            }
            case ContentKind.Scene:
                // Scenes have no object to return here; they are loaded through LoadSceneAsync.
                throw new InvalidKeyException(location.PrimaryKey, type);
            default:
            {
                // Results are kept by location and type, and only for content outside packs; a
                // pack's file is read again by each new load.
                if (location.Pack is null && state.keptFiles.TryGet(location, type, out var kept)) return kept;
                var path = state.PathOf(location);
                if (path is null || !File.Exists(path)) throw new FileNotFoundException($"{location} has no file");
                var result = ContentProviders.Load(location.Kind, new ContentFile(location.PrimaryKey, path));
                // A result of another type is not kept and fails as an invalid key, so keptFiles
                // receives only values that fit the type they are stored under.
                if (result is not null && type.IsInstanceOfType(result))
                {
                    if (location.Pack is null) state.keptFiles.Keep(location, type, result);
                    return result;
                }
                throw new InvalidKeyException(location.PrimaryKey, type);
            }
        }
    }

    /// <summary>
    /// Makes a private copy, which lets steps use the keys after the call has returned. A null
    /// sequence gives an empty list and null items are dropped.
    /// </summary>
    private static List<object> KeyList(IEnumerable<object> keys)
    {
        var list = new List<object>();
        if (keys is null) return list;
        foreach (var k in keys)
        {
            if (k is not null) list.Add(k);
        }
        return list;
    }

    /// <summary>
    /// Unsupported key types and null become "", which Locate treats as finding nothing, so they
    /// end as an unknown key and not as a cast error.
    /// </summary>
    private static string KeyText(object? key) => key switch
    {
        string s => s,
        AssetReference r => r.key,
        ResourceLocation l => l.PrimaryKey,
        _ => "",
    };

    /// <summary>
    /// Finds the locations for one key in catalogue-table order. With anyKind the declared resource
    /// type decides; without it Matches applies the stricter loading rules. A ResourceLocation
    /// passed as the key skips the table, and with anyKind it is taken whatever the type.
    /// </summary>
    private static List<ResourceLocation> Locate(ContentState state, object? key, Type type, bool anyKind = false)
    {
        var result = new List<ResourceLocation>();
        if (key is ResourceLocation direct)
        {
            if (anyKind || Matches(state, direct, type)) result.Add(direct);
            return result;
        }
        var text = KeyText(key);
        if (text.Length == 0 || !state.locations.TryGetValue(text, out var list)) return result;
        foreach (var l in list)
        {
            if (anyKind ? type == typeof(object) || type.IsAssignableFrom(l.ResourceType) : Matches(state, l, type)) result.Add(l);
        }
        return result;
    }

    private static bool Matches(ContentState state, ResourceLocation location, Type type)
    {
        switch (location.Kind)
        {
            case ContentKind.Asset:
                // When assets exist under this id, their real types decide. When none do, a type
                // related to ConfigAsset in either direction is accepted, and the load then
                // settles whether it succeeds.
                var named = state.assets.FindAll(location.InternalId);
                if (named.Count > 0) return named.Any(type.IsInstanceOfType);
                return type.IsAssignableFrom(typeof(ConfigAsset)) || typeof(ConfigAsset).IsAssignableFrom(type);
            case ContentKind.Prefab:
                // Any component type matches, since the prefab has not been read yet; LoadNow
                // finds out whether the template really has it.
                return type.IsAssignableFrom(typeof(SceneObject)) || typeof(SceneComponent).IsAssignableFrom(type);
            case ContentKind.Scene:
                // The exact comparison keeps scenes out of loads by a base type: LoadAssetAsync
                // with object does not pick one up.
                return type == typeof(SceneInstance);
            default:
                return type.IsAssignableFrom(location.ResourceType);
        }
    }

    /// <summary>
    /// For the lists [A, B] and [B, C], Union gives A, B, C in order of first appearance; any other
    /// mode gives the intersection, B, in the order of the first list.
    /// </summary>
    private static List<ResourceLocation> Merge(IEnumerable<List<ResourceLocation>> perKey, MergeMode mode)
    {
        var lists = perKey.ToList();
        var result = new List<ResourceLocation>();
        // With no keys there is no first list, so lists[0] below would throw without this return.
        if (lists.Count == 0) return result;
        var seen = new HashSet<ResourceLocation>();
        if (mode == MergeMode.Union)
        {
            foreach (var list in lists)
            {
                foreach (var l in list)
                {
                    if (seen.Add(l)) result.Add(l);
                }
            }
            return result;
        }
        foreach (var l in lists[0])
        {
            // An unknown key contributes an empty list, which contains nothing, so it empties the
            // intersection. The seen test drops repeats within the first list.
            if (lists.All(x => x.Contains(l)) && seen.Add(l)) result.Add(l);
        }
        return result;
    }
}
