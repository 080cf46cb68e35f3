/*
 * While enabled, a raise of a parameter or a change reported by the phrase runs OnValueChange. It
 * reads the channels through ChannelNumber, divides from left to right and writes either the
 * number or the phrase to m_Result.
 */
using Engine;
using Fennick.Configs.Language;

namespace SOEvents;

/// <summary>
/// The first channel's number divided by the others in order; a zero divisor shows the localized phrase instead.
/// </summary>
public class Divide : SceneComponent
{
    public SOEvent[] m_DivideParams = System.Array.Empty<SOEvent>();
    public NumberStringEvent m_Result;
    public PhraseId m_DivisionFromZeroPhrase = new();

    [NonSerialized] private Action? m_OnChange;

    private Action OnChange => m_OnChange ??= OnValueChange;

    protected override void OnEnable()
    {
        foreach (var p in m_DivideParams)
            p?.Register(OnChange);
        m_DivisionFromZeroPhrase?.Register(OnChange, false);
        // Computes once now, because raises were not followed while disabled.
        OnValueChange();
    }

    protected override void OnDisable()
    {
        foreach (var p in m_DivideParams)
            p?.Unregister(OnChange);
        m_DivisionFromZeroPhrase?.Unregister(OnChange);
    }

    private void OnValueChange()
    {
        if (m_DivideParams is null || m_DivideParams.Length == 0)
            return;
        string owner = nameof(Divide);
        // a first value that is no number is logged and reads as 0
        ChannelNumber.TryRead(m_DivideParams[0], owner, out var number);
        // A dividend of 0 skips the loop, so the result is 0 even when a divisor is 0 too.
        if (number != 0)
        {
            for (int i = 1; i < m_DivideParams.Length; i++)
            {
                // A divisor that is no number is passed over, as if it were 1.
                if (!ChannelNumber.TryRead(m_DivideParams[i], owner, out var divisor))
                    continue;
                if (divisor == 0)
                {
                    Log.Warning($"Divide::OnValueChange {m_DivideParams[i].name} is zero on {sceneObject.name}: the phrase is shown");
                    m_Result.Set(m_DivisionFromZeroPhrase?.phrase ?? string.Empty);
                    return;
                }
                // Channels holding 100, 5 and 2 give 20, then 10.
                number /= divisor;
            }
        }
        m_Result.Set(number);
    }
}
