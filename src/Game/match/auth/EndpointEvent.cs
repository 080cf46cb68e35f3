using Engine;
using Fennick.Events;

namespace Fennick;

/// <summary>The match server's endpoint that matchmaking delivers; listeners get the endpoint itself.</summary>
public class EndpointEvent : ConfigAsset
{
    [Serializable]
    public class Endpoint
    {
        public string? m_Host;
        public int m_Port;
        public bool m_Defined;

        public Endpoint()
        {
        }

        public Endpoint(string host, int port)
        {
            m_Host = host;
            m_Port = port;
        }

        public override string ToString() => $"{m_Host}:{m_Port}";
    }

    [NonSerialized]
    private Action<Endpoint>[] m_OnValueChanged = System.Array.Empty<Action<Endpoint>>();

    [SerializeField]
    private Endpoint m_Value = new();

    [SerializeField]
    private bool m_Resetable;

    /// <summary>Setting stores the endpoint, marks it defined and runs the listeners, also when unchanged.</summary>
    public Endpoint value
    {
        get => m_Value;
        set
        {
            m_Value = value ?? new Endpoint();
            m_Value.m_Defined = true;
            Raise();
        }
    }

    public void Raise()
    {
        foreach (Action<Endpoint> listener in m_OnValueChanged)
            listener(m_Value);
    }

    public void RegisterListener(Action<Endpoint> callback) => m_OnValueChanged = CallbackArray.Append(m_OnValueChanged, callback);

    public void UnregisterListener(Action<Endpoint> callback) => m_OnValueChanged = CallbackArray.RemoveLast(m_OnValueChanged, callback);

    /// <summary>Forgets the endpoint without a notification.</summary>
    public void Reset()
    {
        m_Value.m_Host = null;
        m_Value.m_Port = 0;
        m_Value.m_Defined = false;
    }

    protected override void OnLoaded() => OnAfterLoad();

    /// <summary>The store hook: nothing is kept apart from the fields.</summary>
    protected virtual void OnBeforeStore()
    {
    }

    /// <summary>The load hook: a resettable endpoint starts undefined every time it is loaded.</summary>
    protected virtual void OnAfterLoad()
    {
        m_Value ??= new Endpoint();
        if (m_Resetable)
            Reset();
    }
}
