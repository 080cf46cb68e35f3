using System.Numerics;
using Engine;
using FB = Fennick.FlatBuffers;

namespace Fennick;

/// <summary>
/// A seasonal object of the match that can be shot. The client hits and kills it at once when its own shot finds it;
/// the server's later hit and kill confirm what the client already showed.
/// </summary>
public abstract class SpecialObject : SceneComponent
{
    public int m_Id;
    public int m_Health;

    /// <summary>Told with the object when it dies, and when its death has finished playing.</summary>
    public Action<SpecialObject>? m_OnDeath;
    public Action<SpecialObject>? m_OnDeathFinished;

    /// <summary>Told with the object and the hit position.</summary>
    public Action<SpecialObject, Vector3>? m_OnHit;

    public abstract FB.SpecialObjectType type { get; }

    public abstract void OnClientHit(Vector3 pos);

    public abstract void OnClientKill();

    public abstract void OnServerHit();

    public abstract void OnServerKill();

    public abstract void ResetObject();
}
