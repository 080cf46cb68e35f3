/*
 * Writes each score line into one slot of a ring and lets the slots' animators do the moving.
 * ShowScore fills the slot at m_Index, triggers the first m_Active slots and steps the index;
 * Disable triggers and hides the slots and steps the index too. Initialize only hands the two
 * durations to the animators, so it belongs before the first line.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Fennick.UI.Elements;

namespace Fennick.UI.PlayerControl;

/// <summary>The score lines: three slots taken in turn, each new line pushing the shown ones along.</summary>
public class ScoreChangeAnimator : SceneComponent
{
    private const string k_IterationDuration = "IterationDuration";
    private const string k_AppearDuration = "AppearDuration";
    private const string k_Visible = "Visible";
    private const string k_Iterate = "Iterate";
    private const int k_Slots = 3;

    [Serializable]
    public class ScoreComponents
    {
        public Animator m_Animator;
        public Text m_TextField;
        public PhraseContainerIndexDisplay m_PhraseDisplay;
    }

    public ScoreComponents[] m_ScoreTexts = Array.Empty<ScoreComponents>();

    [NonSerialized] private int m_Index;
    [NonSerialized] private int m_Active;

    internal int index => m_Index;

    internal int active => m_Active;

    public void Initialize(float iterationDuration, float appearDuration)
    {
        foreach (var slot in m_ScoreTexts)
        {
            if (slot?.m_Animator == null)
                continue;
            slot.m_Animator.SetFloat(k_IterationDuration, iterationDuration);
            slot.m_Animator.SetFloat(k_AppearDuration, appearDuration);
        }
    }

    public void ShowScore(int score, ScoreAnimationController.ScoreAnimationData data)
    {
        // Counts lines up to three and stays there: the first line triggers slot 0 alone, the
        // third and later ones trigger slots 0 to 2.
        if (m_Active < k_Slots)
            m_Active++;
        ScoreComponents? current = Slot(m_Index);
        current?.m_Animator?.SetBool(k_Visible, true);
        for (int i = 0; i < m_Active; i++)
            Slot(i)?.m_Animator?.SetTrigger(k_Iterate);
        if (current != null)
        {
            // Runs before the text is read below, because the number is put in front of whatever
            // the field holds by then.
            current.m_PhraseDisplay?.SetIndex(data.m_PhraseIndex);
            if (current.m_TextField != null)
            {
                if (score > 0)
                    current.m_TextField.text = string.Concat("+", score.ToString(CultureInfo.CurrentCulture), " ", current.m_TextField.text);
                current.m_TextField.color = data.m_TextColor;
            }
        }
        // Wraps within 0 to 2: from 2, (2 + 1 + 3) % 3 gives 0.
        m_Index = (m_Index + 1 + k_Slots) % k_Slots;
    }

    public void Disable()
    {
        for (int i = 0; i < k_Slots; i++)
        {
            if (Slot(i)?.m_Animator is not { } animator)
                continue;
            animator.SetTrigger(k_Iterate);
            animator.SetBool(k_Visible, false);
        }
        m_Index = (m_Index + 1 + k_Slots) % k_Slots;
    }

    /// <summary>
    /// Null for a missing array or a short one, so fewer than three configured slots just leave
    /// some lines undrawn.
    /// </summary>
    private ScoreComponents? Slot(int i) => m_ScoreTexts != null && i < m_ScoreTexts.Length ? m_ScoreTexts[i] : null;
}
