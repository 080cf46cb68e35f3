using System.Numerics;
using Engine;
using FB = Fennick.FlatBuffers;

namespace Fennick;

/// <summary>
/// A seasonal object that shows the local player's hits and kill at once and lets the server's later reports confirm
/// them: a server hit that matches a client hit shows nothing again, a server kill of a client-killed object only
/// clears the wait. A kill shows the destroyed look and dissolves it; the dissolve's end is the death's end.
/// </summary>
public class SpecialObjectHittable : SpecialObject
{
    public FB.SpecialObjectType m_Type;
    public Vector3 m_ServerHitOffset;
    public SceneObject m_AliveObject;
    public SceneObject m_DeadObject;
    public BaseAudioPlayer m_OnHitSound;
    public DissolveAnimator m_Dissolve;

    [NonSerialized] private int m_ClientHitCount;
    [NonSerialized] private bool m_BeenClientKill;
    [NonSerialized] private Action? m_DissolveFinished;

    public override FB.SpecialObjectType type => m_Type;

    internal int clientHitCount => m_ClientHitCount;

    internal bool beenClientKill => m_BeenClientKill;

    protected override void Awake()
    {
        if (m_Dissolve == null)
            return;
        m_DissolveFinished = OnDissolveFinished;
        m_Dissolve.m_OnFinished += m_DissolveFinished;
        // the dissolve gathers only the renderers shown when it first runs: let it find the destroyed look's
        SetObjectAlive(false);
        m_Dissolve.EndAnimation();
        SetObjectAlive(true);
    }

    protected override void OnDestroy()
    {
        if (m_Dissolve != null && m_DissolveFinished != null)
            m_Dissolve.m_OnFinished -= m_DissolveFinished;
    }

    public override void OnClientHit(Vector3 pos)
    {
        m_OnHitSound?.PlaySound();
        m_OnHit?.Invoke(this, pos);
        m_ClientHitCount++;
    }

    public override void OnServerHit()
    {
        if (m_ClientHitCount > 0)
        {
            // already shown when the shot left
            m_ClientHitCount--;
            return;
        }
        m_OnHitSound?.PlaySound();
        m_OnHit?.Invoke(this, transform.position + m_ServerHitOffset);
    }

    public override void OnClientKill()
    {
        OnKill();
        m_BeenClientKill = true;
    }

    public override void OnServerKill()
    {
        if (!m_BeenClientKill)
            OnKill();
        else
            m_BeenClientKill = false;
    }

    public void OnKill()
    {
        SetObjectAlive(false);
        m_OnDeath?.Invoke(this);
        if (m_Dissolve != null)
            m_Dissolve.StartAnimation();
        else
            m_OnDeathFinished?.Invoke(this);
    }

    public override void ResetObject()
    {
        SetObjectAlive(true);
        m_Dissolve?.EndAnimation();
        m_BeenClientKill = false;
        m_ClientHitCount = 0;
    }

    public void SetObjectAlive(bool alive)
    {
        if (m_AliveObject != null)
            m_AliveObject.SetActive(alive);
        if (m_DeadObject != null)
            m_DeadObject.SetActive(!alive);
    }

    public void OnDissolveFinished() => m_OnDeathFinished?.Invoke(this);
}
