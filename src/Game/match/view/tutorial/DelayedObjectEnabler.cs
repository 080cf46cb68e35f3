using Engine;

namespace Fennick.Tutorial;

/// <summary>Shows an object a fixed time after this component is switched on, and hides it when switched off.</summary>
public class DelayedObjectEnabler : SceneComponent
{
    [SerializeField] private float m_Delay;
    [SerializeField] private SceneObject? m_Object;

    [NonSerialized] private float m_ElapsedTime;

    public float elapsedTime => m_ElapsedTime;

    public void SetObject(SceneObject? sceneObject) => m_Object = sceneObject;

    /// <summary>The bot spawner's switch when a bot is shown or removed.</summary>
    public void Enable(bool bEnable) => enabled = bEnable;

    protected override void OnEnable() => m_ElapsedTime = 0f;

    protected override void Update()
    {
        if (m_ElapsedTime < m_Delay)
            m_ElapsedTime += Time.deltaTime;
        if (m_ElapsedTime >= m_Delay && m_Object != null && !m_Object.activeSelf)
            m_Object.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (m_Object != null)
            m_Object.SetActive(false);
    }
}
