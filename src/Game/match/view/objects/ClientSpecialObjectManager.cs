/*
 * Turns spawn and health messages into visible scene objects. OnSpawn moves the object already
 * shown under that id, else takes a free one of the type from the pool, else starts a load that
 * OnObjectLoaded finishes by pooling and placing the instance. m_Objects holds what is shown,
 * m_PendingLoads what is on its way, and m_DelayedHealthData the health that found no object,
 * retried when a load places one. Create must have run before objects are loaded, since it fills
 * the address tables and the handlers; Awake and OnSpawn both call it. Hits go their own way,
 * through the particle pool.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Particles;
using Fennick.Utils;
using FB = Fennick.FlatBuffers;

namespace Fennick;

/// <summary>
/// Shows the server's seasonal objects: places each one from the pool of its type (making one from its type's
/// template when none is free), applies the server's health with its cause, keeps health that arrives before its
/// object exists, and plays a hit effect of the object's type at every hit. Main thread only.
/// </summary>
public class ClientSpecialObjectManager : SceneComponent, ISpecialObjects
{
    /// <summary>
    /// Length of both address tables, so types 0 to 10 are valid; for a type of 11 or above the
    /// content entry is skipped and no object is loaded.
    /// </summary>
    public const int TypeCount = 11;

    public struct HealthData
    {
        public int m_Id;
        public int m_Health;
        public FB.ActionType m_Cause;
    }

    /// <summary>A spawn kept while its object's template loads.</summary>
    public struct LoadData
    {
        public int m_Id;
        public FB.SpecialObjectType m_Type;
        public float m_RotationAngleY;
        public Vector3 m_Position;

        public LoadData(int id, FB.SpecialObjectType type, float rotationAngleY, Vector3 position)
        {
            m_Id = id;
            m_Type = type;
            m_RotationAngleY = rotationAngleY;
            m_Position = position;
        }
    }

    public Transform m_Parent;
    public MetaObjectContainer m_SpecialObjectsData;
    public EnumValue m_TypeEnum = new();
    public EnumValue m_AddressEnum = new();
    public EnumValue m_SplashEnum = new();

    /// <summary>
    /// Indexed by the type's number; null or empty means there is nothing to load for that type.
    /// </summary>
    [NonSerialized] private string?[] m_SpecialObjectAddresses = new string?[TypeCount];
    [NonSerialized] private string?[] m_ParticleAddresses = new string?[TypeCount];
    [NonSerialized] private readonly List<SpecialObject> m_Objects = new();
    [NonSerialized] private readonly List<HealthData> m_DelayedHealthData = new();
    // One load per id, holding the id's latest spawn: the server repeats an object in every state that changes it.
    [NonSerialized] private readonly Dictionary<int, LoadData> m_PendingLoads = new();
    [NonSerialized] private readonly ObjectPool<SpecialObject, FB.SpecialObjectType> m_ObjectPool = new();
    [NonSerialized] private readonly ObjectPool<ParticleSystemPlayer, FB.SpecialObjectType> m_ParticlePool = new();
    [NonSerialized] private SpecialObjectTimeoutRespawn? m_TimeoutRespawn;
    /// <summary>
    /// Set in Create and shared by all loaded objects. Subscribing while they are null would add
    /// nothing and raise no error.
    /// </summary>
    [NonSerialized] private Action<SpecialObject> m_OnDeath;
    [NonSerialized] private Action<SpecialObject> m_OnDeathFinished;
    [NonSerialized] private Action<SpecialObject, Vector3> m_OnHit;
    [NonSerialized] private Action<ParticleSystemPlayer> m_OnParticleStopped;
    [NonSerialized] private bool m_Created;

    public IReadOnlyList<SpecialObject> shownObjects => m_Objects;

    internal int delayedHealthCount => m_DelayedHealthData.Count;

    internal int pendingLoadCount => m_PendingLoads.Count;

    internal ObjectPool<SpecialObject, FB.SpecialObjectType> objectPool => m_ObjectPool;

    internal ObjectPool<ParticleSystemPlayer, FB.SpecialObjectType> particlePool => m_ParticlePool;

    protected override void Awake() => Create();

    // The match client may call before the scene creates this component.
    private void Create()
    {
        if (m_Created)
            return;
        // Set before the check for missing data, so without data the tables stay empty and later
        // calls do not try again.
        m_Created = true;
        m_OnDeath = OnDeath;
        m_OnDeathFinished = OnDeathFinished;
        m_OnHit = OnHit;
        m_OnParticleStopped = OnParticlePlayerStopped;
        m_TimeoutRespawn = GetComponent<SpecialObjectTimeoutRespawn>();
        m_SpecialObjectAddresses = new string?[TypeCount];
        m_ParticleAddresses = new string?[TypeCount];
        if (m_SpecialObjectsData?.m_Data == null)
            return;
        foreach (var meta in m_SpecialObjectsData.m_Data)
        {
            if (meta == null)
                continue;
            int type = Value.ReadValue<IntValue, int>(meta, m_TypeEnum, nameof(ClientSpecialObjectManager), nameof(m_TypeEnum));
            if (!ValidIndex(m_SpecialObjectAddresses, type))
            {
                Engine.Log.Error($"{nameof(ClientSpecialObjectManager)}::{nameof(Awake)} {meta.name} names type {type}, outside 0..{TypeCount - 1}; skipped", this);
                continue;
            }
            // If two entries name the same type, the later one wins.
            m_SpecialObjectAddresses[type] = Value.ReadValue<StringValue, string>(meta, m_AddressEnum, nameof(ClientSpecialObjectManager), nameof(m_AddressEnum));
            m_ParticleAddresses[type] = Value.ReadValue<StringValue, string>(meta, m_SplashEnum, nameof(ClientSpecialObjectManager), nameof(m_SplashEnum));
        }
    }

    public static bool ValidIndex<T>(T[] addresses, int index) => index >= 0 && index < addresses.Length;

    /// <summary>
    /// Only the Y angle of the rotation is kept; Place sets the other two to 0.
    /// </summary>
    public void OnSpawn(int id, Vector3 position, Vector3 rotation, FB.SpecialObjectType type)
    {
        Create();
        var request = new LoadData(id, type, rotation.Y, position);
        // While the id is loading, only its data is replaced. If id 7 spawns at A and then at B
        // before the load ends, one instance is made and placed at B.
        if (m_PendingLoads.ContainsKey(id))
        {
            m_PendingLoads[id] = request;
            return;
        }
        SpecialObject? shown = Find(id);
        // The pool is keyed by type, so an object of the old type cannot stand in for the new one.
        if (shown != null && shown.type != type)
        {
            // hidden too, as every other return to the pool
            m_ObjectPool.FreeObject(shown);
            m_Objects.Remove(shown);
            shown.sceneObject.SetActive(false);
            shown = null;
        }
        // An object still shown skips this block and is only placed again, so a repeated spawn
        // adds no second list entry.
        if (shown == null)
        {
            if (!m_ObjectPool.GetObject(type, out shown) || shown == null)
            {
                Load(request);
                return;
            }
            m_Objects.Add(shown);
        }
        Place(shown, request);
    }

    /// <summary>
    /// Returns true when the health reached an object. isDelayed marks a retry from
    /// RetryDelayedHealth, whose entry is still in the list; adding it again would double it at
    /// each attempt.
    /// </summary>
    public bool OnHealth(int id, int health, FB.ActionType cause, bool isDelayed)
    {
        SpecialObject? obj = Find(id);
        if (obj == null)
        {
            if (!isDelayed)
                m_DelayedHealthData.Add(new HealthData { m_Id = id, m_Health = health, m_Cause = cause });
            return false;
        }
        obj.m_Health = health;
        // These two causes only set the value: health 0 with cause None is stored, but neither
        // OnServerHit nor OnServerKill runs.
        if (cause is FB.ActionType.None or FB.ActionType.Respawn)
            return true;
        obj.OnServerHit();
        if (health <= 0)
        {
            obj.OnServerKill();
            m_TimeoutRespawn?.OnSpecialObjectDeathConfirmed(obj);
        }
        return true;
    }

    /// <summary>A new match: every object hidden and free. Loads still on their way are placed nowhere.</summary>
    public void ResetObjects()
    {
        m_ObjectPool.FreeAll();
        foreach (var obj in m_Objects)
        {
            if (obj != null)
                obj.sceneObject.SetActive(false);
        }
        m_Objects.Clear();
        // Emptying this table is what tells loads in flight that they are unwanted. If an id
        // spawns again with the same type before its old load ends, a second load starts; the
        // first to finish takes the new entry and the other stays free in the pool.
        m_PendingLoads.Clear();
    }

    /// <summary>
    /// Raised by the object itself, whereas OnSpecialObjectDeathConfirmed follows from the server's
    /// health in OnHealth.
    /// </summary>
    public void OnDeath(SpecialObject obj) => m_TimeoutRespawn?.OnSpecialObjectDeath(obj);

    public void OnDeathFinished(SpecialObject obj)
    {
        m_Objects.Remove(obj);
        m_ObjectPool.FreeObject(obj);
        obj.sceneObject.SetActive(false);
    }

    public void OnHit(SpecialObject obj, Vector3 position)
    {
        // Read now, so that the load callback keeps the type and not the object, which may be back
        // in the pool by then.
        var type = obj.type;
        if (m_ParticlePool.GetObject(type, out var player) && player != null)
        {
            // OnParticlePlayerStopped hides a player when it frees it, so a reused one must be
            // shown again.
            player.sceneObject.SetActive(true);
            player.Play(position);
            return;
        }
        if (!ValidIndex(m_ParticleAddresses, (int)type) || m_ParticleAddresses[(int)type] is not { Length: > 0 } address)
            return;
        // Hits are not gathered as spawns are: two hits before the first load ends load two
        // players, and both join the pool.
        AddressableUtils.InstantiateAsync(address, handle => OnParticleLoaded(handle, type, position), m_Parent);
    }

    public void OnParticlePlayerStopped(ParticleSystemPlayer player)
    {
        m_ParticlePool.FreeObject(player);
        player.sceneObject.SetActive(false);
    }

    /// <summary>
    /// Searches the shown objects only; a pooled one still carries the id of its last use and must
    /// not match.
    /// </summary>
    private SpecialObject? Find(int id)
    {
        foreach (var obj in m_Objects)
        {
            if (obj != null && obj.m_Id == id)
                return obj;
        }
        return null;
    }

    private static void Place(SpecialObject obj, in LoadData data)
    {
        obj.m_Id = data.m_Id;
        var t = obj.transform;
        t.position = data.m_Position;
        t.rotation = EngineMath.EulerToQuaternion(new Vector3(0f, data.m_RotationAngleY, 0f));
        obj.sceneObject.SetActive(true);
        obj.ResetObject();
    }

    private void Load(in LoadData request)
    {
        int type = (int)request.m_Type;
        if (!ValidIndex(m_SpecialObjectAddresses, type) || m_SpecialObjectAddresses[type] is not { Length: > 0 } address)
            return;
        // A lambda cannot capture an "in" parameter, hence the copy. The callback gets only the
        // id, so it reads the latest spawn data from m_PendingLoads.
        int id = request.m_Id;
        var handle = AddressableUtils.InstantiateAsync(address, h => OnObjectLoaded(h, id), m_Parent);
        // An entry without a running load would block the id, because OnSpawn would go on updating
        // it and never load.
        if (handle.IsValid())
            m_PendingLoads[id] = request;
    }

    private void OnObjectLoaded(ContentHandle<SceneObject> handle, int id)
    {
        if (!handle.IsValid() || handle.Result is not { } instance || !instance)
        {
            // Frees the id, so that its next spawn can start a new load.
            m_PendingLoads.Remove(id);
            return;
        }
        if (instance.GetComponent<SpecialObject>() is not { } obj)
        {
            m_PendingLoads.Remove(id);
            Engine.Log.Error($"{nameof(ClientSpecialObjectManager)}::{nameof(OnObjectLoaded)} {instance.name} has no special object; destroyed", this);
            Destroy(instance);
            return;
        }
        if (m_Parent != null)
            instance.transform.SetParent(m_Parent, false);
        // Subscribed here, once per instance, and not in Place, which runs at every reuse and
        // would stack up handlers.
        obj.m_OnDeath += m_OnDeath;
        obj.m_OnDeathFinished += m_OnDeathFinished;
        obj.m_OnHit += m_OnHit;
        m_ObjectPool.AddObject(obj, obj.type);
        // Taking the entry out also ends the pending state. OnSpawn below depends on that, or it
        // would merely store the request and return.
        if (!m_PendingLoads.Remove(id, out var latest))
        {
            // no longer wanted (a new match began while it loaded): kept free in the pool
            m_ObjectPool.FreeObject(obj);
            instance.SetActive(false);
            return;
        }
        if (latest.m_Type != obj.type)
        {
            // the id changed type while loading: this one waits in the pool, the latest spawn is placed anew
            m_ObjectPool.FreeObject(obj);
            instance.SetActive(false);
            OnSpawn(latest.m_Id, latest.m_Position, new Vector3(0f, latest.m_RotationAngleY, 0f), latest.m_Type);
            return;
        }
        m_Objects.Add(obj);
        Place(obj, latest);
        // Comes last because OnHealth finds the object through m_Objects and the id that Place
        // sets, and ResetObject has to run before the health is applied.
        RetryDelayedHealth();
    }

    private void OnParticleLoaded(ContentHandle<SceneObject> handle, FB.SpecialObjectType type, Vector3 position)
    {
        if (!handle.IsValid() || handle.Result is not { } instance || !instance)
            return;
        if (instance.GetComponent<ParticleSystemPlayer>() is not { } player)
        {
            Engine.Log.Error($"{nameof(ClientSpecialObjectManager)}::{nameof(OnParticleLoaded)} {instance.name} has no particle player; destroyed", this);
            Destroy(instance);
            return;
        }
        if (m_Parent != null)
            instance.transform.SetParent(m_Parent, false);
        m_ParticlePool.AddObject(player, type);
        // Hooked up before Play, so that the stop is heard and the player returns to the pool.
        player.m_OnStopped += m_OnParticleStopped;
        player.Play(position);
    }

    private void RetryDelayedHealth()
    {
        // Runs from the end so that RemoveAt does not shift the entries still to be visited.
        // Entries whose object is still missing stay for a later load.
        for (int i = m_DelayedHealthData.Count - 1; i >= 0; i--)
        {
            // OnHealth calls into other objects' code, so the list may be shorter than it was a
            // round ago.
            if (i >= m_DelayedHealthData.Count)
                continue;
            var entry = m_DelayedHealthData[i];
            if (OnHealth(entry.m_Id, entry.m_Health, entry.m_Cause, true))
                m_DelayedHealthData.RemoveAt(i);
        }
    }
}
