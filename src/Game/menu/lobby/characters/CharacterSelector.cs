using Engine;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The rules by which the lobby's character slots change state (Main, Bot, None) when touched, and the command that
/// stores them on the backend. A battle keeps one bot when a Main is chosen and two without one.
/// </summary>
public class CharacterSelector : SceneComponent
{
    [SerializeField] private CharacterSelectionStateEventContainer? m_Container;
    [SerializeField] private CharacterSelectionState? m_Bot;
    [SerializeField] private CharacterSelectionState? m_Main;
    [SerializeField] private CharacterSelectionState? m_None;
    [SerializeField] private Transform? m_BotLayer;
    [SerializeField] private Transform? m_MainLayer;
    [SerializeField] private Transform? m_NoneLayer;
    [SerializeField] private CharacterSelectionSettings? m_Settings;
    [SerializeField] private SOEvent? m_MainCharacterChanged;
    [SerializeField] private BoolEvent? m_ReceivedPlayerData;

    [NonSerialized] private CharacterSelectionStateEvent? m_PreviousMain;
    [NonSerialized] private Action? m_FindMain;

    /// <summary>Where the states go; the backend command unless a test listens in.</summary>
    internal static Action<int[]> s_Send = VarnexSetCharacters.Send;

    private Action findMain => m_FindMain ??= FindMain;

    protected override void Start()
    {
        if (m_Settings != null)
        {
            SetLayer(m_Main, m_MainLayer);
            SetLayer(m_Bot, m_BotLayer);
            SetLayer(m_None, m_NoneLayer);
        }
        m_ReceivedPlayerData?.Register(findMain);
        FindMain();
    }

    protected override void OnDestroy() => m_ReceivedPlayerData?.Unregister(findMain);

    /// <summary>A short touch: a None slot joins as a Bot, a Bot stays home while enough bots remain.</summary>
    public void SwitchState(CharacterSelectionStateEvent character)
    {
        if (character == null)
            return;
        var state = character.value;
        if (ReferenceEquals(state, m_Bot))
        {
            int required = Count(m_Main) > 0 ? 1 : 2;
            if (Count(m_Bot) <= required)
                return;
            character.value = m_None!;
        }
        else if (ReferenceEquals(state, m_None))
        {
            character.value = m_Bot!;
        }
        else
        {
            return;
        }
        SendStates();
    }

    /// <summary>A long press: the slot becomes Main and the one that was Main plays as a Bot.</summary>
    public void SetMain(CharacterSelectionStateEvent charState)
    {
        if (charState == null || ReferenceEquals(charState.value, m_Main))
            return;
        charState.value = m_Main!;
        if (m_PreviousMain != null && !ReferenceEquals(m_PreviousMain, charState))
            m_PreviousMain.value = m_Bot!;
        m_PreviousMain = charState;
        m_MainCharacterChanged?.Raise();
        SendStates();
    }

    private void FindMain()
    {
        if (m_Container == null)
            return;
        foreach (var slot in m_Container.data)
        {
            if (slot != null && ReferenceEquals(slot.value, m_Main))
            {
                m_PreviousMain = slot;
                return;
            }
        }
    }

    private int Count(CharacterSelectionState? state)
    {
        int n = 0;
        foreach (var slot in m_Container?.data ?? System.Array.Empty<CharacterSelectionStateEvent>())
        {
            if (slot != null && ReferenceEquals(slot.value, state))
                n++;
        }
        return n;
    }

    // the slot channels already hold the new states; the command carries no expected change
    private void SendStates()
    {
        var slots = m_Container?.data ?? System.Array.Empty<CharacterSelectionStateEvent>();
        var states = new int[slots.Length];
        for (int i = 0; i < slots.Length; i++)
            states[i] = slots[i]?.value is { } state ? (int)state.enumValue : 0;
        s_Send(states);
    }

    private void SetLayer(CharacterSelectionState? state, Transform? layer)
    {
        if (state != null && layer != null)
            m_Settings!.SetLayer(state, layer);
    }
}
