/*
 * Wraps the content system's asynchronous calls so that callers treat loads, downloads and
 * instantiations alike. A call starts the operation, then attaches the caller's callback through
 * ValidateHandle and returns the handle, or an empty one if it is invalid. Instantiation also
 * attaches OnInstantiate, which puts an AddressableAutoRelease on the new object so that
 * destroying it releases the instance. Other handles belong to the caller, who gives them back
 * through UnregisterAndReleaseHandle.
 */
using System.Globalization;
using Engine;
using Engine.Content;
using SOEvents;

namespace Fennick.Utils;

/// <summary>
/// The one entry to content by key: every operation hands its new handle and the caller's callback to the same
/// completion rule (<see cref="ValidateHandle{T}"/>), and instantiated objects release themselves when destroyed.
/// </summary>
public static partial class AddressableUtils
{
    /// <summary>
    /// The log channel on which ResourceExceptionLogger writes its reports.
    /// </summary>
    public const int AddressableChannel = 7;

    /// <summary>Where resource failures publish their code; set when a <see cref="ResourceExceptionHandler"/> starts.</summary>
    public static IntEvent? s_AdressableExceptionError;

    public static string s_Spacer = "----------------------\n";

    /// <summary>Invalid: empty handle, no call. Done: the callback runs now. Running: it runs on completion.</summary>
    public static ContentHandle<T> ValidateHandle<T>(ContentHandle<T> handle, Action<ContentHandle<T>>? callback)
    {
        if (!handle.IsValid())
            return default;
        if (callback is not null)
            handle.Completed += callback;
        return handle;
    }

    /// <summary>
    /// The untyped twin, needed because typed and untyped handles take different callback types.
    /// </summary>
    public static ContentHandle ValidateHandle(ContentHandle handle, Action<ContentHandle>? callback)
    {
        if (!handle.IsValid())
            return default;
        if (callback is not null)
            handle.Completed += callback;
        return handle;
    }

    // ----- loading

    public static ContentHandle<T> LoadAssetAsync<T>(ref ContentHandle<T> handle, string key, Action<ContentHandle<T>>? callback)
    {
        // The caller's variable is assigned before the callback is attached, so a callback that
        // runs immediately already sees the new handle there. Whatever the variable held before is
        // overwritten without being released; a caller that reuses it must keep the old handle and
        // release it, as HandleWrapper.Load does.
        handle = ContentKeys.LoadAssetAsync<T>(key);
        AddressableHandleDebug.AddHandle(handle);
        return ValidateHandle(handle, callback);
    }

    public static ContentHandle<T> LoadAssetAsync<T>(ref ContentHandle<T> handle, AssetReference reference, Action<ContentHandle<T>>? callback)
    {
        handle = ContentKeys.LoadAssetAsync<T>(reference);
        AddressableHandleDebug.AddHandle(handle);
        return ValidateHandle(handle, callback);
    }

    public static ContentHandle<IList<T>> LoadAssetsAsync<T>(ref ContentHandle<IList<T>> handle, IEnumerable<object> keys,
        Action<ContentHandle<IList<T>>>? finished, Action<T>? perAsset)
    {
        // Union asks for the assets matching any of the keys, not just those matching all of them.
        // The perAsset callback goes straight to the content system, while finished waits for the
        // whole operation.
        handle = ContentKeys.LoadAssetsAsync(keys, perAsset, MergeMode.Union);
        AddressableHandleDebug.AddHandle(handle);
        return ValidateHandle(handle, finished);
    }

    /// <summary>
    /// Only locations of scene objects are requested. No variable is filled in here, so the
    /// returned handle is the one the caller must keep in order to release it.
    /// </summary>
    public static ContentHandle<IList<ResourceLocation>> LoadResourceLocationAsync(string key, Action<ContentHandle<IList<ResourceLocation>>>? callback) =>
        ValidateHandle(ContentKeys.LoadResourceLocationsAsync(key, typeof(SceneObject)), callback);

    public static ContentHandle<IList<ResourceLocation>> LoadResourceLocationAsync(string[] keys, Action<ContentHandle<IList<ResourceLocation>>>? callback) =>
        ValidateHandle(ContentKeys.LoadResourceLocationsAsync(keys, MergeMode.Union, typeof(SceneObject)), callback);

    public static ContentHandle<long> GetDownloadSizeAsync(AssetReference reference, Action<ContentHandle<long>>? callback, ref ContentHandle<long> handle)
    {
        // As with the loads, the variable is filled before the callback is attached, and its
        // earlier handle is not released.
        handle = ContentKeys.GetDownloadSizeAsync(reference);
        return ValidateHandle(handle, callback);
    }

    public static ContentHandle<long> GetDownloadSizeAsync(string key, Action<ContentHandle<long>>? callback, ref ContentHandle<long> handle)
    {
        handle = ContentKeys.GetDownloadSizeAsync(key);
        return ValidateHandle(handle, callback);
    }

    public static ContentHandle<long> GetDownloadSizeAsync(IEnumerable<AssetReference> references, Action<ContentHandle<long>>? callback, ref ContentHandle<long> handle)
    {
        // The references are passed as plain keys, so a single handle answers for the whole
        // sequence.
        handle = ContentKeys.GetDownloadSizeAsync(references.Cast<object>());
        return ValidateHandle(handle, callback);
    }

    public static ContentHandle DownloadDependenciesAsync(AssetReference reference, Action<ContentHandle>? callback) =>
        ValidateHandle(ContentKeys.DownloadDependenciesAsync(reference, false), callback);

    /// <summary>
    /// Union covers the dependencies of any key in the sequence, under one handle for the whole
    /// download.
    /// </summary>
    public static ContentHandle DownloadDependenciesAsync(IEnumerable<object> keys, Action<ContentHandle>? callback) =>
        ValidateHandle(ContentKeys.DownloadDependenciesAsync(keys, MergeMode.Union, false), callback);

    public static ContentHandle<List<string>> CheckForCatalogUpdates(Action<ContentHandle<List<string>>>? callback) =>
        ValidateHandle(ContentKeys.CheckForCatalogUpdates(false), callback);

    public static ContentHandle<List<CatalogLocator>> UpdateCatalogs(Action<ContentHandle<List<CatalogLocator>>>? callback, List<string> catalogs) =>
        ValidateHandle(ContentKeys.UpdateCatalogs(catalogs, false), callback);

    // ----- instantiating

    public static ContentHandle<SceneObject> InstantiateAsync(string key, Action<ContentHandle<SceneObject>>? callback, Transform? parent) =>
        Instantiated(ContentKeys.InstantiateAsync(key, parent, false), callback);

    public static ContentHandle<SceneObject> InstantiateAsync(AssetReference reference, Action<ContentHandle<SceneObject>>? callback, Transform? parent) =>
        Instantiated(ContentKeys.InstantiateAsync(reference, parent, false), callback);

    /// <summary>The reference object's own instantiation.</summary>
    public static ContentHandle<SceneObject> InstantiateAsync<ReferenceType>(ReferenceType reference, Action<ContentHandle<SceneObject>>? callback, Transform? parent)
        where ReferenceType : AssetReference =>
        Instantiated(reference.InstantiateAsync(parent, false), callback);

    /// <summary>
    /// Shared last step of the InstantiateAsync overloads. An object instantiated without passing
    /// through here would not get its AddressableAutoRelease.
    /// </summary>
    private static ContentHandle<SceneObject> Instantiated(ContentHandle<SceneObject> handle, Action<ContentHandle<SceneObject>>? callback)
    {
        if (!handle.IsValid())
            return default;
        // The caller's callback is attached before OnInstantiate. If it runs at once and releases
        // the handle, the second ValidateHandle finds the handle invalid and returns an empty one
        // instead of attaching to it.
        ValidateHandle(handle, callback);
        return ValidateHandle(handle, OnInstantiate);
    }

    public static void OnInstantiate(ContentHandle<SceneObject> handle)
    {
        // An earlier callback may already have released the handle, and its result must not be
        // read after that.
        if (!handle.IsValid())
            return;
        // A failed instantiation has no object to carry the component, so its handle is left for
        // DeleteAfterInstantiate to release.
        if (handle.Result is { } instance && instance)
            instance.AddComponent<AddressableAutoRelease>();
        handle.Completed -= OnInstantiate;
    }

    /// <summary>Undoes an instantiation: a made object is destroyed (releasing itself), anything else is released.</summary>
    public static void DeleteAfterInstantiate(ref ContentHandle<SceneObject> handle)
    {
        if (!handle.IsValid())
            return;
        // Once the object exists, destroying it is enough: its AddressableAutoRelease releases the
        // instance in OnDestroy, and releasing the handle here too would give it back twice. An
        // operation that is still running or ended without an object has nothing to destroy, so
        // its handle is released directly.
        if (handle.IsDone && handle.Result is { } instance && instance)
        {
            EngineObject.Destroy(instance);
            return;
        }
        UnregisterAndReleaseHandle(ref handle, null);
    }

    // ----- releasing

    /// <summary>Drops the callback and releases a valid handle; the variable keeps its value, which then reads as invalid.</summary>
    public static void UnregisterAndReleaseHandle<T>(ref ContentHandle<T> handle, Action<ContentHandle<T>>? callback)
    {
        if (!handle.IsValid())
            return;
        // The callback has to come off while the handle is still typed, because the untyped
        // overload cannot accept this delegate type.
        if (callback is not null)
            handle.Completed -= callback;
        // Only this local copy is passed by reference, so the caller's variable is not assigned.
        ContentHandle untyped = handle;
        UnregisterAndReleaseHandle(ref untyped, null);
    }

    public static void UnregisterAndReleaseHandle(ref ContentHandle handle, Action<ContentHandle>? callback)
    {
        // An empty or already released handle is ignored, so callers may release without checking
        // first.
        if (!handle.IsValid())
            return;
        if (callback is not null)
            handle.Completed -= callback;
        // The trace hook runs before the release, while the handle can still be inspected.
        AddressableHandleDebug.RemoveHandle(handle);
        ContentKeys.Release(handle);
    }

    // ----- progress, space and diagnostics

    /// <summary>The direct dependencies, then each one's own full list in order; duplicates stay.</summary>
    public static List<ContentHandle> GetDependencies(ContentHandle handle)
    {
        var result = new List<ContentHandle>();
        if (!handle.IsValid())
            return result;
        var direct = new List<ContentHandle>();
        handle.GetDependencies(direct);
        result.AddRange(direct);
        // Each direct dependency is walked depth first. If the handle depends on A and B, and both
        // depend on C, the result is A, B, C, C.
        foreach (var dependency in direct)
            result.AddRange(GetDependencies(dependency));
        return result;
    }

    /// <summary>The mean progress of the dependencies (the handle itself is not counted); 0 without any.</summary>
    public static float CalculatePercentComplete(ContentHandle handle)
    {
        var all = GetDependencies(handle);
        if (all.Count == 0)
            return 0f;
        float sum = 0f;
        // Duplicates count once per appearance. With A at 1, B at 0.5 and a shared C at 0 listed
        // twice, the result is 1.5 / 4 = 0.375. Returning early on an empty list avoids dividing
        // by zero.
        foreach (var h in all)
            sum += h.PercentComplete;
        return sum / all.Count;
    }

    /// <summary>
    /// Exactly enough space passes, which agrees with CustomExceptionHandler, where only strictly
    /// less space counts as a full disk.
    /// </summary>
    public static bool IsEnoughSpaceAvailable(long bytes) => Velmora.SystemUtils.GetDiskAvailableSpaceInBytes() >= bytes;

    public static string DebugHandle(ContentHandle handle) =>
        string.Format(CultureInfo.InvariantCulture, "( DebugName:{0} Valid:{1} Done:{2} )", handle.DebugName, handle.IsValid(), handle.IsDone);
}
