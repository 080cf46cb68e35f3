/*
 * Exercises the seed-sample and grant verbs by running the command line and then opening the same
 * database directly to see what was stored. Run adds the test's own data folder to the arguments,
 * and Stored returns an account's document with its revision. Most checks compare revisions before
 * and after a verb, since a changed revision shows that a write took place.
 */
using Newtonsoft.Json.Linq;
using Varnex.Local.Cli;
using Varnex.Local.Server;
using Varnex.Local.Server.Storage;

namespace Varnex.Local.Tests;

/// <summary>The command-line verbs that set up a case: the sample player document and granted amounts.</summary>
public sealed class SampleVerbsTests : IDisposable
{
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), $"fennick-sample-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(m_Folder)) Directory.Delete(m_Folder, true);
    }

    /// <summary>
    /// Appends --data to the arguments, so the cases below leave it out.
    /// </summary>
    private (int Code, string Output, string Errors) Run(params string[] args)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var code = Program.Run([.. args, "--data", m_Folder], output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Opens and closes the database on each call, so it reads what is on disk; it throws if the
    /// account does not exist, so seed first.
    /// </summary>
    private (JObject Document, long Revision) Stored(string account)
    {
        using var database = Database.Open(Path.Combine(m_Folder, DataLocation.DatabaseName), _ => { });
        return new AccountStore(database).LoadDocument(null, account)!.Value;
    }

    [Fact]
    public void SeedSampleMakesTheAccountAndThenReplacesItsDocumentKeepingItsFriendlyId()
    {
        var (code, output, _) = Run("seed-sample", "--account", "local-player");
        Assert.Equal((0, "account local-player is made with the sample document"), (code, output.Trim()));
        var first = Stored("local-player");
        Assert.Equal(12500, first.Document.Value<long>("gold"));
        Assert.Equal(2, first.Document["weapons"]!["usa_rifle_02"]!.Value<int>("pst"));
        // the sample player has been through the tutorials: their progress is stored as the game writes it
        using (var database = Database.Open(Path.Combine(m_Folder, DataLocation.DatabaseName), _ => { }))
        {
            var progress = new AccountStore(database).GetBlob("local-player", "TutStates");
            // The blob must start with the three bytes FOG and hold something beyond its first
            // four bytes.
            Assert.True(progress is { Length: > 4 } && progress.AsSpan(0, 3).SequenceEqual("FOG"u8), "no tutorial progress is stored");
        }

        // Raises gold to 12501, so that the second seeding has a change to undo.
        Assert.Equal(0, Run("grant", "--account", "local-player", "--gold", "1").Code);
        Assert.Equal(0, Run("seed-sample", "--account", "local-player").Code);

        var second = Stored("local-player");
        Assert.Equal(12500, second.Document.Value<long>("gold"));
        // The friendly id must survive, although the rest of the document is replaced by the
        // sample.
        Assert.Equal(first.Document["frid"], second.Document["frid"]);
        // One revision for the grant and one for the second seeding.
        Assert.Equal(first.Revision + 2, second.Revision);
    }

    [Fact]
    public void GrantAddsEachNamedAmountInOneRevision()
    {
        Run("seed-sample", "--account", "p1");
        var before = Stored("p1");

        var (code, output, errors) = Run("grant", "--account", "p1", "--xp", "600", "--gold", "500", "--diamond", "7", "--recon", "2", "--traitpoint", "1");

        Assert.True(code == 0, errors);
        // The message gives the new totals, not the amounts added: gold is 12500 + 500 = 13000,
        // and xp reaches 7000 from 6400.
        Assert.Equal("account p1: rank.xp 7000, gold 13000, diamond 57, recon 4, traitPoint 4", output.Trim());
        var after = Stored("p1");
        // Five amounts are saved together, so the revision rises by one and not by five.
        Assert.Equal(before.Revision + 1, after.Revision);
        Assert.Equal((7000L, 13000L, 57L, 4L, 4L), (after.Document["rank"]!.Value<long>("xp"), after.Document.Value<long>("gold"),
            after.Document.Value<long>("diamond"), after.Document.Value<long>("recon"), after.Document.Value<long>("traitPoint")));
    }

    /// <summary>
    /// Bad usage exits 2, while a well-formed grant to an account that does not exist exits 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { "grant", "--account", "p1" }, 2, "name at least one amount")]
    [InlineData(new[] { "grant", "--account", "p1", "--gold", "-5" }, 2, "--gold -5")]
    [InlineData(new[] { "grant", "--account", "p1", "--gold", "lots" }, 2, "--gold lots")]
    [InlineData(new[] { "grant", "--account", "nobody", "--gold", "5" }, 1, "no account nobody")]
    [InlineData(new[] { "seed-sample" }, 2, "'--account'")]
    public void ABadGrantNamesItsFaultAndChangesNothing(string[] args, int expected, string named)
    {
        Run("seed-sample", "--account", "p1");
        var before = Stored("p1");
        var (code, _, errors) = Run(args);
        Assert.Equal(expected, code);
        Assert.Contains(named, errors, StringComparison.Ordinal);
        // Even the cases that name another account, or none, must leave p1 at its revision.
        Assert.Equal(before.Revision, Stored("p1").Revision);
    }

    [Fact]
    public void AGrantThatWouldOverflowChangesNoAmountAtAll()
    {
        Run("seed-sample", "--account", "p1");
        // The block closes the database before the verb opens it again.
        using (var database = Database.Open(Path.Combine(m_Folder, DataLocation.DatabaseName), _ => { }))
        {
            var store = new AccountStore(database);
            var current = store.LoadDocument(null, "p1")!.Value;
            // One below the largest long, so adding 2 diamonds overflows while adding 5 gold does
            // not.
            current.Document["diamond"] = long.MaxValue - 1;
            using var transaction = database.Begin();
            // Saved under the next revision, and only the commit makes it last.
            store.SaveDocument(transaction, "p1", current.Document, current.Revision + 1, 0);
            transaction.Commit();
        }
        // Read after the diamonds were raised, so the comparison below covers the grant alone.
        var before = Stored("p1");

        var (code, _, errors) = Run("grant", "--account", "p1", "--gold", "5", "--diamond", "2");

        Assert.Equal(1, code);
        Assert.Contains("diamond of account p1", errors, StringComparison.Ordinal);
        var after = Stored("p1");
        Assert.Equal(before.Revision, after.Revision);
        // Gold stays at 12500 and not 12505: the valid amount is dropped together with the one
        // that overflows.
        Assert.Equal(12500, after.Document.Value<long>("gold"));
    }
}
