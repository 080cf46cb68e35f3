using System.Globalization;
using Engine;
using Engine.UI;

namespace Fennick.UI.PlayerControl;

/// <summary>
/// The running total of one burst of score lines, shown from the burst's second line on. Two text and animator pairs
/// take turns: the one used next rolls the new total in while the other rolls the previous one out.
/// </summary>
public class ScoreAnimator : SceneComponent
{
    private const string k_IterationDuration = "IterationDuration";
    private const string k_AppearDuration = "AppearDuration";
    private const string k_Visible = "Visible";
    private const string k_Iterate = "Iterate";

    public Animator m_Animator1;
    public Animator m_Animator2;
    public Text m_TextField1;
    public Text m_TextField2;

    [NonSerialized] private int m_Score;
    [NonSerialized] private int m_Index;
    [NonSerialized] private int m_Active;

    public int score => m_Score;

    internal int index => m_Index;

    internal int active => m_Active;

    public void Initialize(float iterationDuration, float appearDuration)
    {
        foreach (var animator in (ReadOnlySpan<Animator>)[m_Animator1, m_Animator2])
        {
            if (animator == null)
                continue;
            animator.SetFloat(k_IterationDuration, iterationDuration);
            animator.SetFloat(k_AppearDuration, appearDuration);
        }
    }

    public void ShowScore(int score)
    {
        int previous = m_Score;
        m_Score += score;
        // the first line of a burst only starts the sum
        if (previous == 0)
            return;
        if (m_Active < 2)
            m_Active++;
        if (m_Index == 0)
        {
            m_Animator1?.SetBool(k_Visible, true);
            Write(m_TextField1, m_Score);
            Write(m_TextField2, previous);
        }
        else
        {
            m_Animator2?.SetBool(k_Visible, true);
            Write(m_TextField2, m_Score);
            Write(m_TextField1, previous);
        }
        if (m_Active >= 1)
            m_Animator1?.SetTrigger(k_Iterate);
        if (m_Active >= 2)
            m_Animator2?.SetTrigger(k_Iterate);
        m_Index = (m_Index + 1) % 2;
    }

    public void Disable()
    {
        foreach (var animator in (ReadOnlySpan<Animator>)[m_Animator1, m_Animator2])
        {
            if (animator == null)
                continue;
            animator.SetTrigger(k_Iterate);
            animator.SetBool(k_Visible, false);
        }
        m_Score = 0;
        m_Index = (m_Index + 1) % 2;
    }

    /// <summary>The value itself for a modulo of 0, 0 for −1, else the remainder with the value's sign.</summary>
    public static int Wrap(int value, int modulo) => modulo switch
    {
        0 => value,
        -1 => 0,
        _ => value % modulo,
    };

    private static void Write(Text text, int value)
    {
        if (text != null)
            text.text = value.ToString(CultureInfo.CurrentCulture);
    }
}
