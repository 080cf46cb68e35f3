/*
 * Fills a phrase with the current values of its channels. EnableStep and DisableStep add and
 * remove Refresh on the channels, next to the base class's language listener. Either kind of
 * notification ends in GetText, which gathers the values afresh and hands them to FormatPhrase.
 */
namespace Fennick.Game.UI;

/// <summary>A phrase formatted with the current values of value channels, refreshed when any of them is raised.</summary>
public class LocalizedTextEvent : LocalizedText
{
    public SOEvents.SOEvent[] m_ValueParameters = System.Array.Empty<SOEvents.SOEvent>();

    [NonSerialized]
    private Action? m_OnValue;
    [NonSerialized]
    private object?[] m_Args = System.Array.Empty<object?>();

    protected override void EnableStep()
    {
        m_OnValue ??= Refresh;
        foreach (var channel in m_ValueParameters)
            channel?.Register(m_OnValue);
        base.EnableStep();
    }

    protected override void DisableStep()
    {
        if (m_OnValue is not null)
        {
            foreach (var channel in m_ValueParameters)
                channel?.Unregister(m_OnValue);
        }
        base.DisableStep();
    }

    protected override string GetText()
    {
        int count = 0;
        foreach (var channel in m_ValueParameters)
        {
            if (channel is not null)
                count++;
        }
        // The argument array is reused between refreshes and replaced only when the number of
        // non-null channels changes.
        if (m_Args.Length != count)
            m_Args = new object?[count];
        int i = 0;
        foreach (var channel in m_ValueParameters)
        {
            // A null channel takes no place, so later ones move down: channels A, null, B put A in
            // {0} and B in {1}.
            if (channel is not null)
                m_Args[i++] = channel.ToObject();
        }
        return FormatPhrase(m_Args, nameof(LocalizedTextEvent));
    }
}
