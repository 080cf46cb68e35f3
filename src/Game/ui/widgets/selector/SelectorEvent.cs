/*
 * Wraps up to two optional channels for the same kind of config asset, so a selector can read,
 * write and subscribe without asking which is wired. Reads prefer m_GameEvent and fall back to
 * m_SOEvent, while writes reach whichever are set. The two families take different callback
 * shapes, so Register and Unregister accept both delegates and hand each channel its own.
 */
using Fennick.Configs;
using ConfigEvent = Fennick.Configs.DataTypes.Events.CustomConfigAssetEvent;
using ValueEvent = SOEvents.CustomConfigAssetEvent;

namespace Fennick.UI.Elements;

/// <summary>A selector's two selection channels, of either family, read and written as one.</summary>
public class SelectorEvent
{
    public ConfigEvent? m_GameEvent;
    public ValueEvent? m_SOEvent;

    public SelectorEvent(ConfigEvent? gameEvent, ValueEvent? soEvent)
    {
        m_GameEvent = gameEvent;
        m_SOEvent = soEvent;
    }

    public bool HasEvent() => m_GameEvent != null || m_SOEvent != null;

    public CustomConfigAsset? GetValue() => m_GameEvent != null ? m_GameEvent.value : m_SOEvent != null ? m_SOEvent.value : null;

    public void SetValue(CustomConfigAsset? value)
    {
        if (m_GameEvent != null)
            m_GameEvent.value = value!;
        if (m_SOEvent != null)
            m_SOEvent.value = value!;
    }

    /// <summary>
    /// Each channel returns to its own previousValue, so two channels with different histories can
    /// end on different values.
    /// </summary>
    public void SetValueToPrevious()
    {
        if (m_GameEvent != null)
            m_GameEvent.value = m_GameEvent.previousValue!;
        if (m_SOEvent != null)
            m_SOEvent.value = m_SOEvent.previousValue!;
    }

    /// <summary>Whether the last assignment changed the value, by identity; the configuration family decides when set.</summary>
    public bool HasValueChanged()
    {
        if (m_GameEvent != null)
            return !ReferenceEquals(m_GameEvent.previousValue, m_GameEvent.value);
        if (m_SOEvent != null)
            return !ReferenceEquals(m_SOEvent.previousValue, m_SOEvent.value);
        return false;
    }

    public void Register(Action callback, ConfigEvent.ValueChangedDelegate valueCallback)
    {
        m_SOEvent?.Register(callback);
        m_GameEvent?.RegisterListener(valueCallback);
    }

    public void Unregister(Action callback, ConfigEvent.ValueChangedDelegate valueCallback)
    {
        m_SOEvent?.Unregister(callback);
        m_GameEvent?.UnregisterListener(valueCallback);
    }

    public void SetSOEvent(ValueEvent? newEvent, Action callback, bool register)
    {
        // Passing the current channel again neither registers twice nor runs the callback.
        if (ReferenceEquals(newEvent, m_SOEvent))
            return;
        m_SOEvent?.Unregister(callback);
        m_SOEvent = newEvent;
        if (!register || newEvent == null)
            return;
        newEvent.Register(callback);
        // Called at once so the listener picks up the new channel's present value without waiting
        // for a change.
        callback();
    }
}
