/*
 * Checks the rules by which lobby slots switch between None, Main and Bot, and what is sent to the
 * backend for each switch. Selector fills the slot channels, wires a CharacterSelector and wakes
 * it; a test then calls SwitchState or SetMain and reads the slots through Shown. Sends go through
 * the static CharacterSelector.s_Send, which the constructor points at m_Sent and Dispose puts
 * back.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.UI.MainMenu;
using Game.Tests.Events;
using Game.Tests.UI;
using SOEvents;
using EState = Fennick.Configs.CharacterSelectionState.ECharacterSelectionState;

namespace Game.Tests.Menu.Lobby;

public sealed class CharacterSelectorTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly Dictionary<EState, CharacterSelectionState> m_States = new();
    private readonly CharacterSelectionStateEvent[] m_Slots;
    private readonly List<int[]> m_Sent = new();
    private readonly SOEvent m_MainChanged = ConfigAsset.Create<SOEvent>();
    private readonly BoolEvent m_Received = ConfigAsset.Create<BoolEvent>();
    private readonly CharacterSelectionSettings m_Settings = ConfigAsset.Create<CharacterSelectionSettings>();
    private readonly SceneObject m_Root = UiKit.Inactive("Lobby");
    private int m_Changes;

    public CharacterSelectorTests()
    {
        foreach (var state in new[] { EState.None, EState.Main, EState.Bot })
            m_States[state] = ConfigAsset.Create<CharacterSelectionState>(state.ToString()).Set("m_EnumValue", state);
        m_Slots = Enumerable.Range(0, 3).Select(i => ConfigAsset.Create<CharacterSelectionStateEvent>($"CharacterSlot{i}")).ToArray();
        // The entries carry a type but no layer, so the layers found by the last test can only
        // have come from the selector.
        m_Settings.m_CharacterTypeSettings = m_States.Values.Select(s => new CharacterSelectionSettings.SelectionData { m_Type = s }).ToArray();
        m_MainChanged.Register(() => m_Changes++);
        // The delegate is static and outlives the test, so without the reset in Dispose a later
        // test would send into this instance's list.
        CharacterSelector.s_Send = m_Sent.Add;
    }

    public void Dispose()
    {
        CharacterSelector.s_Send = Fennick.Backend.VarnexSetCharacters.Send;
        m_Host.Reset();
    }

    /// <summary>
    /// Puts the states into the slots before the root is activated, so the selector wakes to a
    /// filled lobby. Callers give all three states, since Shown reads the state of each slot.
    /// </summary>
    private CharacterSelector Selector(params EState[] states)
    {
        for (int i = 0; i < states.Length; i++)
            m_Slots[i].value = m_States[states[i]];
        var container = ConfigAsset.Create<CharacterSelectionStateEventContainer>();
        container.m_Data = m_Slots;
        var layers = new[] { "MainLayer", "BotLayer", "NoneLayer" }.Select(n => UiKit.RectObject(n, m_Root.transform).transform).ToArray();
        var selector = m_Root.AddComponent<CharacterSelector>().Set("m_Container", container).Set("m_Main", m_States[EState.Main])
            .Set("m_Bot", m_States[EState.Bot]).Set("m_None", m_States[EState.None]).Set("m_MainLayer", layers[0]).Set("m_BotLayer", layers[1])
            .Set("m_NoneLayer", layers[2]).Set("m_Settings", m_Settings).Set("m_MainCharacterChanged", m_MainChanged).Set("m_ReceivedPlayerData", m_Received);
        m_Root.SetActive(true);
        m_Host.Step();
        return selector;
    }

    private EState[] Shown() => m_Slots.Select(s => s.value.enumValue).ToArray();

    /// <summary>
    /// A row holds the states before, the touched index and the states after. A touched Bot goes
    /// only while more than the minimum are left: two beside a Main become one, three without a
    /// Main become two. A touched None becomes a Bot, and a touched Main stays.
    /// </summary>
    public static TheoryData<EState[], int, EState[]> Touches => new()
    {
        // with a Main, one Bot always stays; without one, two do
        { new[] { EState.Main, EState.Bot, EState.None }, 1, new[] { EState.Main, EState.Bot, EState.None } },
        { new[] { EState.Main, EState.Bot, EState.Bot }, 1, new[] { EState.Main, EState.None, EState.Bot } },
        { new[] { EState.None, EState.Bot, EState.Bot }, 2, new[] { EState.None, EState.Bot, EState.Bot } },
        { new[] { EState.Bot, EState.Bot, EState.Bot }, 0, new[] { EState.None, EState.Bot, EState.Bot } },
        { new[] { EState.Main, EState.None, EState.None }, 2, new[] { EState.Main, EState.None, EState.Bot } },
        { new[] { EState.Main, EState.Bot, EState.None }, 0, new[] { EState.Main, EState.Bot, EState.None } },
    };

    [Theory]
    [MemberData(nameof(Touches))]
    public void ATouchSwitchesByTheBotRulesAndSendsTheStatesInSlotOrder(EState[] before, int touched, EState[] after)
    {
        var selector = Selector(before);

        selector.SwitchState(m_Slots[touched]);

        Assert.Equal(after, Shown());
        // An unchanged lobby must send nothing; a changed one sends a single array of enum
        // numbers, for example 1, 0, 2 for Main, None, Bot.
        Assert.Equal(before.SequenceEqual(after) ? Array.Empty<int[]>() : new[] { after.Select(s => (int)s).ToArray() }, m_Sent);
    }

    /// <summary>
    /// The first call turns Main, Bot, None into Bot, Main, None and sends 2, 1, 0. The second
    /// finds the slot already Main, so both the sends and the change event stay at one.
    /// </summary>
    [Fact]
    public void MakingABotMainDemotesTheOldMainToBotAndTheMainAgainSendsNothing()
    {
        var selector = Selector(EState.Main, EState.Bot, EState.None);

        selector.SetMain(m_Slots[1]);
        selector.SetMain(m_Slots[1]);

        Assert.Equal(new[] { EState.Bot, EState.Main, EState.None }, Shown());
        Assert.Equal(new[] { new[] { 2, 1, 0 } }, m_Sent);
        Assert.Equal(1, m_Changes);
    }

    [Fact]
    public void TheMainOfAReceivedDocumentIsTheOneDemotedNext()
    {
        var selector = Selector(EState.Main, EState.Bot, EState.None);
        // The slots are written first and the received flag is raised after, so the new states are
        // in place when the selector hears of them. Slot 2 is then the Main that has to become a
        // Bot; a selector that still took slot 0 for the Main would not demote it.
        m_Slots[0].value = m_States[EState.None];
        m_Slots[2].value = m_States[EState.Main];
        m_Received.value = true;

        selector.SetMain(m_Slots[0]);

        Assert.Equal(new[] { EState.Main, EState.Bot, EState.Bot }, Shown());
    }

    [Fact]
    public void TheSelectorPutsItsLayersIntoTheSettings()
    {
        Selector(EState.Main, EState.Bot, EState.None);

        Assert.Equal("MainLayer", m_Settings.GetData(m_States[EState.Main])!.m_Layer!.sceneObject.name);
        Assert.Equal("BotLayer", m_Settings.GetData(m_States[EState.Bot])!.m_Layer!.sceneObject.name);
        Assert.Equal("NoneLayer", m_Settings.GetData(m_States[EState.None])!.m_Layer!.sceneObject.name);
    }
}
