using Engine;
using Fennick.Backend;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>The account-deletion popup: confirmation steps one after another; the last step's claim deactivates the account.</summary>
public class DeletePlayerDisplay : PopupDisplay
{
    [SerializeField] private SOEvent? m_NextState;
    [SerializeField] private BoolEvent? m_DeletedPlayer;
    [SerializeField] private SceneObject?[] m_StateObjects = System.Array.Empty<SceneObject?>();
    [SerializeField] private int m_State;

    private Action? m_OnNext;

    public int state => m_State;

    protected override void OnEnable()
    {
        m_State = 0;
        m_NextState?.Register(m_OnNext ??= SetNextState);
        ShowState();
    }

    protected override void OnDisable()
    {
        if (m_OnNext != null)
            m_NextState?.Unregister(m_OnNext);
    }

    /// <summary>The next step; the last step stays, so a stray advance cannot leave the popup without a step shown.</summary>
    public void SetNextState()
    {
        if (m_State >= m_StateObjects.Length - 1)
            return;
        m_State++;
        ShowState();
    }

    public override void FinishClaim()
    {
        base.FinishClaim();
        SendDeletePlayer();
        if (m_DeletedPlayer != null)
            m_DeletedPlayer.value = true;
    }

    public void SendDeletePlayer() => VarnexDeactivate.Send();

    private void ShowState()
    {
        foreach (var step in m_StateObjects)
        {
            if (step)
                step!.SetActive(false);
        }
        if (m_State >= 0 && m_State < m_StateObjects.Length && m_StateObjects[m_State])
            m_StateObjects[m_State]!.SetActive(true);
    }
}
