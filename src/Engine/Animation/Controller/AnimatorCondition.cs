namespace Engine;

/// <summary>One test of a parameter; a transition fires when all of its conditions hold.</summary>
[Serializable]
public class AnimatorCondition
{
    [SerializeField] private string m_Parameter = "";
    [SerializeField] private AnimatorConditionMode m_Mode = AnimatorConditionMode.If;
    [SerializeField] private float m_Threshold;

    public AnimatorCondition()
    {
    }

    public AnimatorCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        m_Mode = mode;
        m_Threshold = threshold;
        m_Parameter = parameter ?? "";
    }

    public string parameter => m_Parameter ?? "";

    public AnimatorConditionMode mode => m_Mode;

    public float threshold => m_Threshold;
}
