using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Engine;

/// <summary>
/// Base of every configuration asset (event channels, containers, design data). Assets have a unique name, live for the
/// whole run and are shared by reference. After its fields are filled the asset gets <see cref="OnLoaded"/>, then <see cref="OnEnable"/>.
/// </summary>
public abstract class ConfigAsset : EngineObject
{
    internal bool hooksRun;

    /// <summary>Called once the serialized fields are filled (from content, or the defaults for <see cref="Create{T}"/>).</summary>
    protected virtual void OnLoaded()
    {
    }

    /// <summary>Called after <see cref="OnLoaded"/> when the asset comes into use.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Creates an asset at run time and runs its load hooks.</summary>
    public static T Create<T>(string? name = null) where T : ConfigAsset => (T)Create(typeof(T), name);

    public static ConfigAsset Create(Type type, string? name = null)
    {
        var asset = CreateUninitialized(type, name);
        asset.RunLoadHooks();
        return asset;
    }

    /// <summary>Creates an asset without running its hooks, for a loader that fills the fields first and then calls <see cref="RunLoadHooks"/>.</summary>
    public static ConfigAsset CreateUninitialized(Type type, string? name)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(ConfigAsset).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete ConfigAsset", nameof(type));
        }
        ConfigAsset asset;
        try
        {
            asset = (ConfigAsset)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
        asset.name = name ?? type.Name;
        return asset;
    }

    /// <summary>Runs <see cref="OnLoaded"/> then <see cref="OnEnable"/>, once; a throwing hook is logged.</summary>
    public void RunLoadHooks() => RunLoadHooksReporting();

    /// <summary>As <see cref="RunLoadHooks"/>, and says what failed (null when both hooks ran through), so a loader can report it.</summary>
    internal string? RunLoadHooksReporting()
    {
        if (hooksRun)
        {
            return null;
        }
        hooksRun = true;
        var failure = RunHook(OnLoaded, nameof(OnLoaded));
        var second = RunHook(OnEnable, nameof(OnEnable));
        return failure is null ? second : second is null ? failure : failure + "; " + second;
    }

    private string? RunHook(Action hook, string hookName)
    {
        try
        {
            hook();
            return null;
        }
        catch (Exception e)
        {
            Log.Exception(e, this, $"{GetType().Name}.{hookName} failed on {name}");
            return $"{hookName} threw {e.GetType().Name}: {e.Message}";
        }
    }
}
