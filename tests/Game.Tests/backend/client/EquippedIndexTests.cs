/*
 * Delivers player documents to the client and reads back the index channels that the
 * equipped-items step writes. The constructor gives the client one query per item slot and one
 * container of seven channels per nation; Deliver then runs a document through, and Indexes reads
 * one nation's channels in slot order. A slot without a matching item, list or query must end at
 * -1.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using SOEvents;

namespace Game.Tests.Backend.Client;

/// <summary>The step writes each nation's equipped items as their positions in that nation's item lists.</summary>
public class EquippedIndexTests : DocumentStepTest
{
    // item lists by nation (USA, USSR, Germany, Britain)
    private sealed class ListQuerry : BaseIndexQuerry
    {
        public string[][] lists = [];

        /// <summary>
        /// The first dimension picks the nation's list. A name missing from the list gives -1,
        /// while a nation beyond the end of the lists throws, which is how the binoculars query
        /// below provokes the logged error.
        /// </summary>
        public override int GetIndex(string key, int[] dimensions) => Array.IndexOf(lists[dimensions[0]], key);
    }

    private static ListQuerry Query(params string[][] lists)
    {
        var query = ConfigAsset.Create<ListQuerry>();
        query.lists = lists;
        return query;
    }

    private readonly IntEventContainer[] m_Indexes = new IntEventContainer[4];

    public EquippedIndexTests()
    {
        var queries = ConfigAsset.Create<IndexQuerryContainer>();
        // The position of a query is its slot: weapons 0, helmets 1, armor 2, binoculars 3. With
        // w_old ahead of it, w_usa has index 1, which tells a real lookup from a default of 0.
        queries.Initialize(new BaseIndexQuerry[]
        {
            Query(["w_old", "w_usa"], [], ["w_ger"], []),
            Query(["h_usa"], [], [], []),
            Query(["a_old", "a_usa"], [], [], []),
            // no list for the other nations: a name of theirs is logged and leaves -1
            Query(["b_usa"]),
        });
        var indexes = ConfigAsset.Create<IntEventContainerContainer>();
        for (int n = 0; n < m_Indexes.Length; n++)
        {
            m_Indexes[n] = ConfigAsset.Create<IntEventContainer>();
            m_Indexes[n].Initialize(Enumerable.Range(0, 7).Select(_ => ConfigAsset.Create<IntEvent>()).ToArray());
            // The start value 5 is no expected result, so a -1 read later must have been written
            // by the step.
            foreach (var channel in m_Indexes[n].data)
                channel.value = 5;
        }
        indexes.Initialize(m_Indexes);
        Client.m_NationItemQuerry = queries;
        Client.m_ItemsIndexes = indexes;
    }

    private int[] Indexes(int nation) => m_Indexes[nation].data.Select(c => c.value).ToArray();

    [Fact]
    public void EquippedNamesBecomeIndexesAndEverythingElseMinusOne()
    {
        Deliver(Fixture("doc-full.json"));

        // weapons, helmets, armor, binoculars, (nations, crest), roles: roles have no query
        Assert.Equal(new[] { 1, 0, 1, 0, -1, -1, -1 }, Indexes(0));
        Assert.Equal(new[] { -1, -1, -1, -1, -1, -1, -1 }, Indexes(1));
        Assert.Equal(new[] { 0, -1, -1, -1, -1, -1, -1 }, Indexes(2));
        Assert.All(Indexes(3), i => Assert.Equal(-1, i));

        // The second document follows the full one on the same client, so indexes left from the
        // first must be overwritten with -1.
        Deliver(Fixture("doc-min.json"));
        Assert.All(Enumerable.Range(0, 4).SelectMany(Indexes), i => Assert.Equal(-1, i));
    }

    /// <summary>
    /// The failed lookup of the binoculars must not cost the nation its other slots: w_ger is still
    /// found at position 0 of the third list.
    /// </summary>
    [Fact]
    public void ANameWhoseNationHasNoListIsLoggedAndLeavesMinusOne()
    {
        Deliver("{\"equipped\": {\"Germany\": {\"binoculars\": \"b_ger\", \"weapons\": \"w_ger\"}}}");

        Assert.Equal(new[] { 0, -1, -1, -1, -1, -1, -1 }, Indexes(2));
        Assert.Contains(LogLines.Errors, l => l.message.Contains("ParseSingleEquippedIndex", StringComparison.Ordinal));
    }
}
