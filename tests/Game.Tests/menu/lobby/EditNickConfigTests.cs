/*
 * Drives the nickname editor from typed text to the backend's answer. Editor builds the component
 * with a chosen diamond balance and a flag for an earlier change; a test types into the field and
 * calls ChangeNick or BuyChangeNick. The fake library records the request in Fake.Sends, and
 * Answer delivers the scripted reply. Only then are the name, the diamonds and the refresh count
 * expected to move, so a script has to be set before the call.
 */
using Engine;
using Engine.UI;
using Fennick;
using Fennick.Configs.Containers;
using Fennick.TestFixtures.Backend;
using Fennick.UI.Elements;
using Fennick.UI.MainMenu;
using Game.Tests.Backend.Commands;
using Game.Tests.Events;
using Game.Tests.UI;
using SOEvents;

namespace Game.Tests.Menu.Lobby;

/// <summary>The nickname editor over the fake library: what it refuses, what it sends and what it takes over.</summary>
public sealed class EditNickConfigTests : BackendCommandTest
{
    /// <summary>
    /// Equals the 50 diamonds that the scripted paid answers take away; change them together.
    /// </summary>
    private const int Cost = 50;

    private readonly HeadlessHost m_Host = new();
    private readonly StringEvent m_Name = ConfigAsset.Create<StringEvent>("PlayerName");
    private readonly BoolEvent m_Changed = ConfigAsset.Create<BoolEvent>("PlayerNameChanged");
    private readonly BoolEvent m_Invalid = ConfigAsset.Create<BoolEvent>("InvalidNick");
    private readonly SOEvent m_SquadRefresh = ConfigAsset.Create<SOEvent>("RequestSquadRefresh");
    private readonly LongEvent m_Gold = ConfigAsset.Create<LongEvent>("Gold");
    private readonly LongEvent m_Diamond = ConfigAsset.Create<LongEvent>("Diamond");
    private readonly PopupDataList m_Queue = ConfigAsset.Create<PopupDataList>("PopupQueue");
    private readonly List<bool> m_InvalidRaised = new();
    private int m_Refreshes;

    public EditNickConfigTests()
    {
        // The callbacks are static, so they are cleared before and after each test to keep an
        // answer from reaching an editor of another one.
        VarnexChangeNick.ClearCallbacks();
        m_Name.value = "Marksman";
        // Keeps each raised value and not just the last, since the tests also compare how often
        // the mark was raised.
        m_Invalid.Register(() => m_InvalidRaised.Add(m_Invalid.value));
        m_SquadRefresh.Register(() => m_Refreshes++);
    }

    public override void Dispose()
    {
        VarnexChangeNick.ClearCallbacks();
        m_Host.Reset();
        base.Dispose();
    }

    private (EditNickConfig editor, InputField field) Editor(bool changedBefore, long diamonds)
    {
        m_Changed.value = changedBefore;
        m_Diamond.value = diamonds;
        var currencies = ConfigAsset.Create<LongSOEventContainer>("Currencies");
        // The position in this array is the currency's index for the price display: gold is 0 and
        // diamonds are 1.
        currencies.m_Data = new[] { m_Gold, m_Diamond };
        var root = UiKit.Inactive("NickEditor", rect: true);
        var field = UiKit.RectObject("Input", root.transform).AddComponent<InputField>();
        var price = UiKit.RectObject("Price", root.transform).AddComponent<BuyableDisplay>()
            .Set("m_Currencies", currencies).Set("m_PopupOrder", m_Queue);
        var editor = root.AddComponent<EditNickConfig>().Set("m_Cost", Cost).Set("m_BuyableDisplay", price)
            .Set("m_EditNickInputField", field).Set("m_PlayerName", m_Name).Set("m_PlayerNickChanged", m_Changed)
            .Set("m_InvalidNick", m_Invalid).Set("m_RequestSquadRefresh", m_SquadRefresh);
        root.SetActive(true);
        return (editor, field);
    }

    /// <summary>
    /// The comparison is exact, so another casing of the current name counts as new, and a space
    /// inside a name does not make it blank.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("   ", true)]
    [InlineData("Marksman", true)]
    [InlineData("MARKSMAN", false)]
    [InlineData("Marks man", false)]
    public void ANameIsInvalidWhenEmptyBlankOrExactlyTheCurrentOne(string? typed, bool invalid)
        => Assert.Equal(invalid, EditNickConfig.IsNameInvalid(typed, "Marksman"));

    [Theory]
    [InlineData("   ")]
    [InlineData("Marksman")]
    public void AnInvalidNameSendsNothingAndShowsTheMark(string typed)
    {
        var (editor, field) = Editor(changedBefore: false, diamonds: 0);
        field.text = typed;

        editor.ChangeNick();

        Assert.Empty(Fake.Sends);
        // Typing and pressing together raise the mark twice. A valid name raises it once, with
        // false, as the free change below shows.
        Assert.Equal(new[] { true, true }, m_InvalidRaised);
    }

    /// <summary>
    /// The new name differs from Marksman only in its casing, which is enough to be accepted, and
    /// the balance of 0 shows that nothing is charged.
    /// </summary>
    [Fact]
    public void TheFirstChangeIsFreeAndTakesTheNameOnSuccess()
    {
        Fake.Script("editnick", FakeAnswer.Success("{\"nickedit\":1}"));
        var (editor, field) = Editor(changedBefore: false, diamonds: 0);
        field.text = "marksman";

        // the free change has its own button, which needs no diamonds
        editor.ChangeNick();
        Assert.Contains("\"nick\": \"marksman\"", Assert.Single(Fake.Sends, s => s.Name == "editnick").Payload, StringComparison.Ordinal);
        Answer();

        // Success also empties the field. The empty text would count as invalid, yet the list
        // below still holds just the one false, so this clearing must not raise the mark.
        Assert.Equal(("marksman", true, 0L, "", 1), (m_Name.value, m_Changed.value, m_Diamond.value, field.text, m_Refreshes));
        Assert.Equal(new[] { false }, m_InvalidRaised);
        Assert.Equal(0, Sent("rollback"));
    }

    [Fact]
    public void APaidChangeSpendsTheDiamondsOnlyOnceTheBackendAgreed()
    {
        Fake.Script("editnick", FakeAnswer.Success("{\"nickedit\":1,\"diamond\":-50}"));
        var (editor, field) = Editor(changedBefore: true, diamonds: 80);
        field.text = "Ghost";

        editor.BuyChangeNick();
        // The request is out but unanswered, so the balance is still the full 80; the answer's -50
        // then leaves 30.
        Assert.Equal(80, m_Diamond.value);
        Answer();

        Assert.Equal(("Ghost", 30L), (m_Name.value, m_Diamond.value));
        Assert.Equal(0, Sent("rollback"));
    }

    /// <summary>
    /// 10 diamonds do not cover the price of 50, so the purchase stops before the request and
    /// queues one popup.
    /// </summary>
    [Fact]
    public void APaidChangeThatCannotBeAffordedShowsTheNoFundsPopupAndSendsNothing()
    {
        var (editor, field) = Editor(changedBefore: true, diamonds: 10);
        field.text = "Ghost";

        editor.BuyChangeNick();

        Assert.Empty(Fake.Sends);
        Assert.Equal(1, m_Queue.count);
    }

    // ChangeNick skips the price test; diamonds spent elsewhere before the answer leave the old name here
    [Fact]
    public void APaidChangeWhoseDiamondsWentMeanwhileKeepsTheOldNameLocally()
    {
        Fake.Script("editnick", FakeAnswer.Success("{\"nickedit\":1,\"diamond\":-50}"));
        var (editor, field) = Editor(changedBefore: true, diamonds: 10);
        field.text = "Ghost";

        editor.ChangeNick();
        Assert.Single(Fake.Sends, s => s.Name == "editnick");
        Answer();

        // The answer reports success, but -50 does not fit into a balance of 10. The change is
        // then dropped here as a whole: name, diamonds and squad refresh stay as they were, and
        // one popup is queued.
        Assert.Equal(("Marksman", 10L, 0), (m_Name.value, m_Diamond.value, m_Refreshes));
        Assert.Equal(1, m_Queue.count);
    }

    /// <summary>
    /// Ghost passes the local check, so the mark that is set at the end comes from the backend's
    /// failure answer.
    /// </summary>
    [Fact]
    public void ARefusedNameShowsTheInvalidMarkWithoutARollback()
    {
        Fake.Script("editnick", FakeAnswer.Failure(1005u));
        var (editor, field) = Editor(changedBefore: false, diamonds: 0);
        field.text = "Ghost";

        editor.ChangeNick();
        Answer();

        Assert.Equal(("Marksman", true), (m_Name.value, m_Invalid.value));
        Assert.Equal(0, Sent("rollback"));
    }
}
