/*
 * Checks how saved choices are written into event channels: equipped item indexes from a player
 * document, and active items, character slots and location from a MatchSetup. Nations and Channels
 * build the shared fixtures, and the channels start at a value no result uses, so an untouched
 * channel shows up as a failure. Each test then runs one Parse method and reads the values back
 * from the same channels.
 */
using Engine;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.VarnexData;
using SOEvents;

namespace Game.Tests.Backend.State;

public class DocumentSelectionTests
{
    private static EnumType Nations()
    {
        // The position of a name here is the nation index used below, so reordering the names
        // changes the expected numbers.
        var nations = ConfigAsset.Create<EnumType>();
        nations.m_EnumValues = ["USA", "USSR", "Germany", "Britain"];
        return nations;
    }

    private static IntEventContainer Channels(int count, int value = 0)
    {
        var container = ConfigAsset.Create<IntEventContainer>();
        container.Initialize(Enumerable.Range(0, count).Select(_ =>
        {
            var channel = ConfigAsset.Create<IntEvent>();
            channel.value = value;
            return channel;
        }).ToArray());
        return container;
    }

    /// <summary>
    /// Stands in for a real item query with a result that shows both inputs: ten times the key's
    /// length plus the nation index passed as the first dimension.
    /// </summary>
    private sealed class NameLength : BaseIndexQuerry
    {
        public override int GetIndex(string key, int[] dimensions) => key.Length * 10 + dimensions[0];
    }

    [Fact]
    public void EquippedIndexesComeFromEachKindsQueryForTheNationAndAnUnknownNationIsSkipped()
    {
        var queries = ConfigAsset.Create<IndexQuerryContainer>();
        // One query per item kind, matching the seven channels each nation gets below, since both
        // are addressed by EItemType.
        queries.Initialize(Enumerable.Range(0, 7).Select(_ => (BaseIndexQuerry)ConfigAsset.Create<NameLength>()).ToArray());
        var indexes = ConfigAsset.Create<IntEventContainerContainer>();
        indexes.Initialize(Enumerable.Range(0, 4).Select(_ => Channels(7, 5)).ToArray());
        Assert.True(BackendJson.TryDeserializeLenient<PlayerDocument>(
            "{\"equipped\": {\"germany\": {\"weapons\": \"w12\", \"helmets\": \"\"}, \"Mars\": {\"weapons\": \"w\"}}}", out var document, out _));

        document.ParseEquippedIndex(Nations(), queries, indexes);

        // The key germany matches Germany despite its case and gives nation 2; w12 has three
        // characters, so the query returns 3 * 10 + 2 = 32.
        Assert.Equal(32, indexes[2][(int)EItemType.weapons].value);
        Assert.Equal(-1, indexes[2][(int)EItemType.helmets].value);
        // Nation 0 doesn't appear in the document, yet its channels go from 5 to -1, so the parse
        // also resets nations it has no entry for.
        Assert.All(indexes[0].data, c => Assert.Equal(-1, c.value));
    }

    /// <summary>
    /// The slot holding 1 is the main character, and its position picks a name from unlocked. In
    /// the first case slot 1 gives USSR, which is nation 1, so the active channels read 100. The
    /// second case has no main character, and in the third it sits in slot 3, past the three
    /// unlocked names; both give -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 1, 2 }, 1)]
    [InlineData(new[] { 2, 2, 2 }, -1)]
    [InlineData(new[] { 2, 2, 2, 1 }, -1)]
    public void ActiveItemsFollowTheNationOfTheMainCharacter(int[] chars, int expectedNation)
    {
        var unlocked = ConfigAsset.Create<StringContainer>();
        unlocked.Initialize(["USA", "USSR", "Britain"]);
        var itemIndexes = ConfigAsset.Create<IntEventContainerContainer>();
        itemIndexes.Initialize(Enumerable.Range(0, 4).Select(n => Channels(3, n * 100)).ToArray());
        var active = Channels(3, 7);

        new MatchSetup { chars = chars }.ParseActiveItems(active, itemIndexes, unlocked, Nations());

        Assert.All(active.data, c => Assert.Equal(expectedNation < 0 ? -1 : expectedNation * 100, c.value));
    }

    [Fact]
    public void CharacterSlotsTakeTheStateOfTheirNumberAndAnOutOfRangeOneMeansNone()
    {
        var states = Enum.GetValues<CharacterSelectionState.ECharacterSelectionState>().Take(3).Select(v =>
        {
            var state = ConfigAsset.Create<CharacterSelectionState>();
            state.m_EnumValue = v;
            return (CustomConfigAsset)state;
        }).ToArray();
        var all = ConfigAsset.Create<CustomConfigAssetContainer>();
        all.Initialize(states);
        var slots = ConfigAsset.Create<CharacterSelectionStateEventContainer>();
        slots.Initialize(Enumerable.Range(0, 4).Select(_ => ConfigAsset.Create<CharacterSelectionStateEvent>()).ToArray());

        new MatchSetup { chars = [1, 5, 2] }.ParseCharacterState(all, slots);

        // The 5 has no state among the three supplied and falls back to 0, and so does the fourth
        // slot, for which chars has no number.
        Assert.Equal(new[] { 1, 0, 2, 0 }, slots.data.Select(s => (int)s.value.enumValue));

        // the older channel family: the same states, each handed to the slot's listeners
        var older = ConfigAsset.Create<Fennick.Configs.DataTypes.Events.CharacterSelectionStateEventContainer>();
        older.m_Data = Enumerable.Range(0, 4).Select(_ => ConfigAsset.Create<Fennick.Configs.DataTypes.Events.CharacterSelectionStateEvent>()).ToArray();
        var heard = new List<(int Slot, int State)>();
        for (int i = 0; i < older.m_Data.Length; i++)
        {
            // A for loop has one variable shared by all its closures, so without this copy each
            // listener would report slot 4.
            int slot = i;
            older.m_Data[i].RegisterListener(state => heard.Add((slot, (int)state.enumValue)));
        }

        new MatchSetup { chars = [1, 5, 2] }.ParseCharacterState(all, older);

        Assert.Equal(new[] { 1, 0, 2, 0 }, older.m_Data.Select(s => (int)s.value.enumValue));
        // Each slot notifies once and in slot order, including those that fall back to 0.
        Assert.Equal(new[] { (0, 1), (1, 0), (2, 2), (3, 0) }, heard);
    }

    [Fact]
    public void TheSavedLocationIsTheUnlockedOneNamedAndTheSelectionReturnsToTheDefault()
    {
        var farmland = ConfigAsset.Create<LocationType>("Farmland");
        var harbour = ConfigAsset.Create<LocationType>("Harbour");
        var unlocked = ConfigAsset.Create<CustomConfigAssetContainer>();
        unlocked.Initialize([farmland, harbour]);
        var selection = ConfigAsset.Create<CustomConfigAssetEvent>();
        var saved = ConfigAsset.Create<CustomConfigAssetEvent>();

        new MatchSetup { loc = "Harbour" }.ParseLocationState(unlocked, selection, saved, farmland);
        Assert.Same(harbour, saved.value);
        Assert.Same(farmland, selection.value);
        // Moon isn't among the unlocked locations, so the saved value from the previous call has
        // to survive.
        new MatchSetup { loc = "Moon" }.ParseLocationState(unlocked, selection, saved, farmland);
        Assert.Same(harbour, saved.value);
    }
}
