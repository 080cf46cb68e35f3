/*
 * Loads the repository's real asset folder into a fresh database and checks chosen values through
 * the game's config classes, so a renamed field, a broken reference or an edited number fails
 * here. Each test calls Load for its own database, then finds assets by name. The expected numbers
 * repeat the content, so a deliberate balance change has to be made in both places.
 */
using System.Numerics;
using System.Reflection;
using Engine;
using Engine.Content;
using Fennick;
using Fennick.Configs;
using Fennick.Configs.DataTypes.Events;
using Fennick.FlatBuffers;

namespace Game.Tests.Data.MatchRules;

/// <summary>The repository's match rules and spawn data read back through the game's own types.</summary>
public class MatchRulesContentTests
{
    private static AssetDatabase Load()
    {
        _ = new HeadlessHost();
        // The game's types are registered before the folder is read, because the loader has to
        // turn asset entries into those classes.
        ContentTypeRegistry.AddAssembly(Assembly.Load("Fennick"));
        var root = ContentRoot.Find();
        Assert.NotNull(root);
        var db = new AssetDatabase();
        // assets that hold prefab templates need the prefab library, which a read of the assets alone does not have
        var errors = db.LoadFolder(Path.Combine(root, "assets"), root)
            .Where(e => !e.Message.StartsWith("no prefab named", StringComparison.Ordinal)).ToList();
        // Any other load error stops the test here with the full list, before a lookup by name
        // could fail less clearly.
        Assert.True(errors.Count == 0, string.Join(Environment.NewLine, errors));
        return db;
    }

    [Fact]
    public void ScoringAndRewardsReadBack()
    {
        var db = Load();
        var scoring = db.Find<ScoringConfig>("MatchScoring")!;
        Assert.Equal(10, scoring.FindScore(ScoreMaskUtils.MaskOffsets.Bodyshots));
        Assert.Equal(150, scoring.FindScore(ScoreMaskUtils.MaskOffsets.HeadshotKill));
        Assert.Equal(4, scoring.m_HeadHitStreakMultipliers.Length);
        Assert.True(db.Find<RewardsConfig>("MatchRewards")!.m_GoldOnHeadKill > 0);
    }

    [Fact]
    public void FarmlandHasTwoSidesOfSpawnsWithPostures()
    {
        var db = Load();
        var postures = db.Find<CharacterPostureContainer>("CharacterPostures")!;
        var kneeling = postures.GetPosture(PostureState.Kneeling);
        // Compares instances, not contents: the container must refer to the loaded posture asset
        // itself rather than to a copy.
        Assert.Same(db.Find<CharacterPosture>("KneelingPosture"), kneeling);
        Assert.Equal(TeamType.Red, db.Find<Side>("RedSide")!.m_Type);
        Assert.Equal(TeamType.Blue, db.Find<Side>("BlueSide")!.m_Type);
        Assert.True(db.Find<Zone>("FarmlandField")!.Contains(db.Find<Zone>("FarmlandBlueZone")!));

        foreach (var side in new[] { "Red", "Blue" })
        {
            // Spawns are found by a built name, from FarmlandRedSpawn0 to FarmlandBlueSpawn7, so
            // both sides need all eight indexes. Each posture must also be one the container
            // lists.
            for (var i = 0; i < 8; i++)
            {
                var spawn = db.Find<SpawnEvent>($"Farmland{side}Spawn{i}")!.value;
                Assert.NotNull(spawn.m_Posture);
                Assert.Contains(spawn.m_Posture, postures.postureData);
            }
        }
        Assert.Equal(new Vector3(-22, 2, 4), db.Find<SpawnEvent>("FarmlandRedSpawn1")!.value.m_Position);
        Assert.Same(kneeling, db.Find<SpawnEvent>("FarmlandRedSpawn1")!.value.m_Posture);
        // the teams stand on opposite sides of the field
        Assert.True(db.Find<SpawnEvent>("FarmlandBlueSpawn0")!.value.m_Position.Z > 100);
    }
}
