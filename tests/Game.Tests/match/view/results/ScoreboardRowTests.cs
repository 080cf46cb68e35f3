/*
 * Checks how a scoreboard row follows its data and how the table shares its height among rows.
 * MakeRow builds one row by hand, with each column on its own child object; the tests bind a
 * StatisticsRowData to it with SetData, then write to the data and read colours, texts and active
 * flags back from the scene. The sizing test builds a whole board instead, with header, footer,
 * row container and pool, and runs one host step before it measures. xUnit makes a new instance
 * per test case, so each case gets its own HeadlessHost, which Dispose resets.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Fennick;
using Fennick.Table;
using Fennick.Table.Statistics;

namespace Game.Tests.Match.View.Results;

/// <summary>The in-match scoreboard's rows: squad columns, revenge colours, plain names, and the rows fitting the frame.</summary>
public sealed class ScoreboardRowTests : IDisposable
{
    /// <summary>
    /// The three colours differ from one another, so a colour assertion can tell which rule won.
    /// </summary>
    private static readonly Color s_Active = Color.Yellow;
    private static readonly Color s_Default = Color.White;
    private static readonly Color s_Revenge = Color.Red;

    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// Puts a RectTransform ahead of the listed components and returns the parented child, so a
    /// caller can chain AddComponent onto it.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, params Type[] components)
    {
        var child = new SceneObject(name, [typeof(RectTransform), .. components]);
        child.transform.SetParent(parent.transform);
        return child;
    }

    private StatisticsRow MakeRow()
    {
        var holder = new SceneObject("Row", typeof(RectTransform));
        // The holder stays inactive until the columns and the revenge component are wired; one
        // step after activation lets the host run with everything in place.
        holder.SetActive(false);
        var row = holder.AddComponent<StatisticsRow>();
        row.m_PlayerName = Child(holder, "Name", typeof(Text)).AddComponent<StringCollumn>();
        row.m_PlayerSquad = Child(holder, "Squad", typeof(Text)).AddComponent<StringCollumnFormatted>();
        row.m_Score = Child(holder, "Score", typeof(Text)).AddComponent<LongColumn>();
        row.m_SquadName = Child(holder, "SquadShown").AddComponent<GOEnableColumn>();
        row.m_SquadNameDefault = Child(holder, "NoSquad").AddComponent<GOEnableColumn>();
        // m_Invert makes this column show when the squad name is empty, opposite to m_SquadName,
        // so just one of the two is active.
        row.m_SquadNameDefault.m_Invert = true;
        var revenge = holder.AddComponent<StatisticsRevenge>();
        revenge.m_ActiveColor = s_Active;
        revenge.m_DefaultColor = s_Default;
        revenge.m_RevengeColor = s_Revenge;
        revenge.m_RevengeIcon = Child(holder, "RevengeIcon");
        row.m_Revenge = revenge;
        // One component fills both roles, so it can weigh the revenge flag against the active flag
        // when it picks the colour.
        row.m_ActiveColor = revenge;
        holder.SetActive(true);
        m_Host.Step();
        return row;
    }

    private static IEnumerable<Color> Colours(StatisticsRow row) => row.sceneObject.GetComponentsInChildren<Text>().Select(t => t.color);

    [Fact]
    public void TheDefaultSquadColumnShowsUntilTheSquadNameIsFilled()
    {
        var row = MakeRow();
        var data = new StatisticsRowData(3);
        data.m_PlayerSquadName.value = "";

        row.SetData(data);
        Assert.Equal((false, true), (row.m_SquadName.sceneObject.activeSelf, row.m_SquadNameDefault.sceneObject.activeSelf));

        // The value changes after SetData and nothing binds it again, so the columns have to be
        // listening to the data itself.
        data.m_PlayerSquadName.value = "Owls";
        Assert.Equal((true, false), (row.m_SquadName.sceneObject.activeSelf, row.m_SquadNameDefault.sceneObject.activeSelf));
        Assert.Equal("Owls", row.m_PlayerSquad.m_Display!.text);
    }

    [Fact]
    public void ARevengeTargetIsInTheRevengeColourAndTheActiveRowKeepsItsOwn()
    {
        var row = MakeRow();
        var data = new StatisticsRowData(1);
        row.SetData(data);
        var icon = row.m_Revenge.m_RevengeIcon;

        data.m_Revenge.value = true;
        Assert.All(Colours(row), c => Assert.Equal(s_Revenge, c));
        Assert.True(icon.activeSelf);

        data.m_Revenge.value = false;
        Assert.All(Colours(row), c => Assert.Equal(s_Default, c));
        Assert.False(icon.activeSelf);

        // With both flags set the active colour wins over the revenge colour, while the icon still
        // shows the revenge.
        data.m_Active.value = true;
        data.m_Revenge.value = true;
        Assert.All(Colours(row), c => Assert.Equal(s_Active, c));
        Assert.True(icon.activeSelf);
    }

    [Fact]
    public void PlayerAndSquadNamesAreDrawnAsPlainText()
    {
        var row = MakeRow();
        var data = new StatisticsRowData(2);
        data.m_PlayerName.value = "<color=red>Boss</color>";
        data.m_PlayerSquadName.value = "<b>S</b>";

        row.SetData(data);

        // With rich text off the tags stay visible characters, so a name cannot restyle its own
        // row.
        Assert.False(row.m_PlayerName.m_Display!.supportRichText);
        Assert.False(row.m_PlayerSquad.m_Display!.supportRichText);
        Assert.Equal("<color=red>Boss</color>", row.m_PlayerName.m_Display.text);
    }

    /// <summary>
    /// The frame is 400 high, and the header's 40 and the footer's 20 leave 340. A capacity of 8
    /// gives 340 / 8 = 42.5 per row, and a capacity of 0 counts as one row.
    /// </summary>
    [Theory]
    [InlineData(0, 340f)]
    [InlineData(1, 340f)]
    [InlineData(8, 42.5f)]
    public void RowsShareTheSpaceBetweenHeaderAndFooter(int capacity, float rowHeight)
    {
        var root = new SceneObject("Board", typeof(RectTransform));
        root.SetActive(false);
        ((RectTransform)root.transform).sizeDelta = new Vector2(400, 400);
        var header = Child(root, "Header");
        ((RectTransform)header.transform).sizeDelta = new Vector2(400, 40);
        var footer = Child(root, "Footer");
        ((RectTransform)footer.transform).sizeDelta = new Vector2(400, 20);
        var rows = Child(root, "Rows", typeof(LayoutElement));
        var template = new SceneObject("Row", typeof(RectTransform));
        template.SetActive(false);
        template.AddComponent<StatisticsRow>();
        var pool = root.AddComponent<SceneObjectPool>();
        pool.m_Container = rows.transform;
        pool.m_ObjectTemplate = template;
        var data = ConfigAsset.Create<StatisticsData>();
        // Two rows are more than 1 and fewer than 8, so the expected heights show that the share
        // depends on the capacity and not on the number of rows.
        data.SetData([new StatisticsRowData(0), new StatisticsRowData(1)]);
        var table = root.AddComponent<StatisticsTable>();
        table.m_Data = data;
        table.m_TableContainer = (RectTransform)root.transform;
        table.m_HeaderContainer = (RectTransform)header.transform;
        table.m_FooterContainer = (RectTransform)footer.transform;
        table.m_MaxCapacity = capacity;
        table.OnValidate();
        root.SetActive(true);

        m_Host.Step();

        Assert.Equal(rowHeight, table.m_RowHeight, 3);
        Assert.Equal(2f, rows.GetComponent<LayoutElement>()!.flexibleHeight);
        // The board is resized to fit its two rows: 60 + 85 = 145 at capacity 8, and 60 + 680 =
        // 740 at capacity 0 or 1. The row height therefore has to come from the 400 it had before
        // the resize.
        Assert.Equal(40 + 20 + rowHeight * 2, ((RectTransform)root.transform).rect.height, 3);
    }
}
