/*
 * Turns the local player's controls into ActionData entries waiting in m_CollectedInput for the
 * next message. Public operations such as Shoot or Swipe go through AddInputData, which stamps the
 * action and time, and then fill in what else the entry reports. Entries are recycled through
 * m_FreeInput, and the queue is capped at MaxCollectedInput.
 */
using Fennick.FlatBuffers;
using static Fennick.GameRoom.Utils;

namespace Fennick;

public partial class GameClient
{
    public ActionData AddInputData(ActionType type)
    {
        // At the cap the oldest entry leaves the queue and is pushed on the free stack, where the
        // pop below takes it straight back as the newest. The count therefore stays at the cap,
        // and a reference kept to an old entry may later show another action.
        if (m_CollectedInput.Count >= MaxCollectedInput)
        {
            m_FreeInput.Push(m_CollectedInput[0]);
            m_CollectedInput.RemoveAt(0);
            // The flag limits the warning to the first drop until it is cleared again.
            if (!m_InputDropped)
                Engine.Log.Warning($"{nameof(GameClient)}::{nameof(AddInputData)} {MaxCollectedInput} input entries wait to be sent; the oldest are dropped", this);
            m_InputDropped = true;
        }
        ActionData entry = m_FreeInput.TryPop(out ActionData? free) ? free : new ActionData();
        // A recycled entry still holds the swipe, zoom or deviation of its former use.
        entry.Clear();
        entry.action = type;
        entry.timestamp = GameTime.time;
        m_CollectedInput.Add(entry);
        return entry;
    }

    /// <summary>The entry gets a copy: a later entry of the same frame must not change what this one reports.</summary>
    private void AttachDeviation(ActionData entry)
    {
        // A null result means there is no deviation to report, and the entry then goes without
        // one.
        if (m_CurrentCameraDeviation.GetUpdatedDeviation(
                m_IdleProgress != null ? m_IdleProgress.m_ProgressableStep : default,
                m_RecoilProgress != null ? m_RecoilProgress.m_ProgressableStep : default) is { } moved)
            entry.SetDeviation(moved);
    }

    public void Swipe()
    {
        ActionData entry = AddInputData(ActionType.None);
        entry.swipe = m_InputDelta != null ? m_InputDelta.value : default;
        AttachDeviation(entry);
        Log(true, "{0}. Delta:{1}", nameof(Swipe), entry.swipe);
    }

    /// <summary>
    /// Without a zoom channel the step falls back to -1.
    /// </summary>
    public void ChangeZoom() => ChangeZoom(m_InputZoomDelta != null ? m_InputZoomDelta.value : -1f);

    public void ChangeZoom(float zoomStep)
    {
        ActionData entry = AddInputData(ActionType.None);
        entry.zoomStep = zoomStep;
        Log(true, "{0}. Step:{1}", nameof(ChangeZoom), zoomStep);
    }

    public void Shoot()
    {
        // The action is chosen at the moment of the shot: a true m_ShootEvent makes it HitShoot,
        // while a false or missing one makes it Shoot.
        ActionType action = m_ShootEvent != null && m_ShootEvent.value ? ActionType.HitShoot : ActionType.Shoot;
        ActionData entry = AddInputData(action);
        AttachDeviation(entry);
        Log(true, "{0}. Action:{1}", nameof(Shoot), action);
    }

    public void Reload() => Simple(ActionType.Reload, nameof(Reload));

    public void Relocate() => Simple(ActionType.RelocateStart, nameof(Relocate));

    public void ForceRespawn() => Simple(ActionType.ForceRespawn, nameof(ForceRespawn));

    public void ToggleScope()
    {
        AttachDeviation(AddInputData(ActionType.Scope));
        Log(true, "{0}.", nameof(ToggleScope));
    }

    public void ToggleBinoculars() => Simple(ActionType.Binoculars, nameof(ToggleBinoculars));

    public void Hide(bool bHide)
    {
        ActionType action = bHide ? ActionType.CoverIn : ActionType.CoverOut;
        AddInputData(action);
        Log(true, "{0}. Action:{1}", nameof(Hide), action);
    }

    public void IdleStart() => Simple(ActionType.RequestIdle, nameof(IdleStart));

    private void Simple(ActionType action, string operation)
    {
        AddInputData(action);
        Log(true, "{0}.", operation);
    }
}
