/*
 * Checks how the special object manager spawns, hits, kills, restores and pools objects when
 * client predictions and server messages arrive in different orders. A spawn starts an
 * asynchronous template load, so a test calls OnSpawn, steps a few frames and then looks at
 * shownObjects. Hits and kills go to the object as client events, and OnHealth brings the server's
 * word, which confirms them or stands alone. A client kill also puts an entry in the timeout
 * component, which brings the object back unless the server confirms the kill in time. The content
 * scope owns the host that moves time.
 */
using System.Numerics;
using Engine;
using Fennick;
using Fennick.Particles;
using Fennick.TestFixtures.Match;
using Game.Tests.Data;
using FB = Fennick.FlatBuffers;

namespace Game.Tests.Match.View.Objects;

/// <summary>
/// The seasonal objects over a fixture content with a pumpkin (type 0) and a snowman (type 1), each with its template
/// and hit effect loaded asynchronously by address.
/// </summary>
public sealed class SpecialObjectTests : IDisposable
{
    private readonly GameContentScope m_Scope = new("special_objects");
    private readonly ClientSpecialObjectManager m_Manager;
    private readonly SpecialObjectTimeoutRespawn m_Timeout;
    private readonly Transform m_Parent;

    public SpecialObjectTests()
    {
        m_Parent = new SceneObject("Objects").transform;
        m_Manager = SpecialObjectsBuilder.Build(Engine.Content.ContentSystem.assets, m_Parent);
        m_Timeout = m_Manager.GetComponent<SpecialObjectTimeoutRespawn>()!;
    }

    public void Dispose() => m_Scope.Dispose();

    /// <summary>
    /// Three frames are enough in this fixture for a template load to finish and the object to be
    /// placed. Checks made before stepping see the load still under way.
    /// </summary>
    private void Frames(int count = 3) => m_Scope.host.StepFrames(count);

    /// <summary>
    /// The 5 and 7 are pitch and roll, which placement drops: the heading test sends (5, 90, 7) and
    /// expects (0, 90, 0). Single throws unless exactly one shown object has the id, so a missing
    /// or doubled spawn fails here.
    /// </summary>
    private SpecialObjectHittable Spawned(int id, Vector3 position, FB.SpecialObjectType type = FB.SpecialObjectType.Pumpkin, float heading = 0f)
    {
        m_Manager.OnSpawn(id, position, new Vector3(5f, heading, 7f), type);
        Frames();
        return (SpecialObjectHittable)m_Manager.shownObjects.Single(o => o.m_Id == id);
    }

    /// <summary>
    /// The true argument includes inactive objects, so pooled instances count as well and a hidden
    /// duplicate would show up.
    /// </summary>
    private int ObjectsUnderParent() => m_Parent.sceneObject.GetComponentsInChildren<SpecialObject>(true).Length;

    private List<ParticleSystemPlayer> Effects() => m_Parent.sceneObject.GetComponentsInChildren<ParticleSystemPlayer>(true).ToList();

    [Fact]
    public void ASpawnPlacesTheTypesTemplateIntactAtTheHeadingAloneUnderTheParent()
    {
        var pumpkin = Spawned(4, new Vector3(1f, 0f, 9f), heading: 90f);

        Assert.Equal(FB.SpecialObjectType.Pumpkin, pumpkin.type);
        Assert.Same(m_Parent, pumpkin.transform.parent);
        Assert.Equal(new Vector3(1f, 0f, 9f), pumpkin.transform.position);
        Assert.Equal(new Vector3(0f, 90f, 0f), pumpkin.transform.eulerAngles, new Vector3Near(0.01f));
        Assert.True(pumpkin.sceneObject.activeSelf && pumpkin.m_AliveObject.activeSelf && !pumpkin.m_DeadObject.activeSelf);
        Assert.Equal(1, m_Manager.objectPool.ActiveCount);
    }

    [Fact]
    public void TwoClientHitsThenThreeServerHitsShowOneMoreEffectAtTheOffset()
    {
        var pumpkin = Spawned(1, new Vector3(2f, 0f, 3f));
        var hits = new List<Vector3>();
        pumpkin.m_OnHit += (_, at) => hits.Add(at);
        var shot = new Vector3(2f, 0.4f, 2.7f);

        pumpkin.OnClientHit(shot);
        pumpkin.OnClientHit(shot);
        // The first two reports are set against the two client hits already shown, taking
        // clientHitCount from 2 to 0. The third has no counterpart and raises a hit itself, at the
        // object's position plus m_ServerHitOffset. The health follows the reports: 90, 80, 70.
        for (int i = 0; i < 3; i++)
            Assert.True(m_Manager.OnHealth(1, 90 - 10 * i, FB.ActionType.Shoot, false));
        Frames();

        Assert.Equal([shot, shot, new Vector3(2f, 0f, 3f) + pumpkin.m_ServerHitOffset], hits);
        Assert.Equal(70, pumpkin.m_Health);
        Assert.Equal(0, pumpkin.clientHitCount);
        // the hit effect of the type, placed at each hit
        Assert.Equal(3, Effects().Count);
        Assert.Contains(Effects(), e => e.transform.position == hits[2]);
    }

    [Fact]
    public void AStoppedHitEffectGoesBackToItsPoolAndServesTheNextHit()
    {
        var pumpkin = Spawned(1, Vector3.Zero);
        pumpkin.OnClientHit(Vector3.One);
        // Thirty frames outlast the effect, which must then be inactive and no longer counted as
        // active in its pool.
        Frames(30);
        var effect = Assert.Single(Effects());
        Assert.False(effect.sceneObject.activeSelf);
        Assert.Equal(0, m_Manager.particlePool.ActiveCount);

        pumpkin.OnClientHit(new Vector3(0f, 2f, 0f));
        Assert.Same(effect, Assert.Single(Effects()));
        Assert.True(effect.sceneObject.activeSelf);
        Assert.Equal(new Vector3(0f, 2f, 0f), effect.transform.position);
    }

    [Fact]
    public void AClientKillThenHealthZeroWithCauseNoneOnlySetsTheHealthAndTheRestoreStillComes()
    {
        var pumpkin = Spawned(1, new Vector3(0f, 0f, 5f));
        pumpkin.OnClientHit(Vector3.Zero);
        pumpkin.OnClientKill();
        Assert.False(pumpkin.m_AliveObject.activeSelf);
        Assert.Single(m_Timeout.waiting);

        // With the cause None, a health of 0 does not confirm the kill. It sets the number and
        // leaves the client kill, the hit count and the waiting entry as they were.
        Assert.True(m_Manager.OnHealth(1, 0, FB.ActionType.None, false));

        Assert.Equal(0, pumpkin.m_Health);
        Assert.True(pumpkin.beenClientKill);
        Assert.Equal(1, pumpkin.clientHitCount);
        Assert.Single(m_Timeout.waiting);

        // the dissolve ends and the object goes to the pool, hidden; ten seconds on it stands again in place
        m_Scope.host.StepSeconds(2f);
        Assert.False(pumpkin.sceneObject.activeSelf);
        Assert.Empty(m_Manager.shownObjects);
        // The restore comes 10 s after the kill; 2 s and 8.2 s pass that point by 0.2 s.
        m_Scope.host.StepSeconds(8.2f);
        Assert.Same(pumpkin, Assert.Single(m_Manager.shownObjects));
        Assert.True(pumpkin.sceneObject.activeSelf && pumpkin.m_AliveObject.activeSelf && !pumpkin.m_DeadObject.activeSelf);
        Assert.Equal(new Vector3(0f, 0f, 5f), pumpkin.transform.position);
        Assert.Empty(m_Timeout.waiting);
        Assert.Equal(1, ObjectsUnderParent());
    }

    [Fact]
    public void AClientKillConfirmedByTheServerDiesOnceAndIsNotRestored()
    {
        var pumpkin = Spawned(1, Vector3.Zero);
        int deaths = 0;
        pumpkin.m_OnDeath += _ => deaths++;
        pumpkin.OnClientHit(Vector3.Zero);
        pumpkin.OnClientKill();

        // Health below 0 confirms a kill just as 0 does. The client kill and its confirmation
        // together raise m_OnDeath once, and the confirmation removes the waiting entry, so 12 s
        // later nothing has come back.
        m_Manager.OnHealth(1, -20, FB.ActionType.Shoot, false);

        Assert.Equal(1, deaths);
        Assert.False(pumpkin.beenClientKill);
        Assert.Empty(m_Timeout.waiting);
        m_Scope.host.StepSeconds(12f);
        Assert.Empty(m_Manager.shownObjects);
        Assert.False(pumpkin.sceneObject.activeSelf);
    }

    [Fact]
    public void AServerKillWithoutAClientKillDestroysItWithNoRestoreWaiting()
    {
        var pumpkin = Spawned(1, Vector3.Zero);
        m_Manager.OnHealth(1, 0, FB.ActionType.Shoot, false);

        Assert.False(pumpkin.m_AliveObject.activeSelf);
        Assert.True(pumpkin.m_DeadObject.activeSelf);
        Assert.Empty(m_Timeout.waiting);
    }

    [Fact]
    public void ASecondClientKillKeepsOneWaitingEntryWhoseTimeStartsAgain()
    {
        var pumpkin = Spawned(1, Vector3.Zero);
        pumpkin.OnClientKill();
        m_Scope.host.StepSeconds(4f);
        Assert.True(m_Timeout.waiting[0].m_TimeLeft < 6.5f);

        // About 6 of the 10 seconds are left here. The second kill sets the same entry back to 10
        // rather than adding another, and the value is exact because no frame runs before it is
        // read.
        pumpkin.OnClientKill();

        var entry = Assert.Single(m_Timeout.waiting);
        Assert.Equal(10f, entry.m_TimeLeft);
    }

    [Fact]
    public void HealthBeforeTheTemplateLoadedIsAppliedRightAfterTheObjectShows()
    {
        m_Manager.OnSpawn(3, Vector3.Zero, Vector3.Zero, FB.SpecialObjectType.Snowman);
        // OnHealth returns false when no shown object has the id, and stores the value. Id 3 takes
        // its 40 once its template has loaded, while 9 is not spawned at all, so the count falls
        // from 2 to 1.
        Assert.False(m_Manager.OnHealth(3, 40, FB.ActionType.None, false));
        Assert.False(m_Manager.OnHealth(9, 10, FB.ActionType.None, false));
        Assert.Equal(2, m_Manager.delayedHealthCount);

        Frames();

        var snowman = Assert.Single(m_Manager.shownObjects);
        Assert.Equal(40, snowman.m_Health);
        // the value for an object that still does not exist waits on
        Assert.Equal(1, m_Manager.delayedHealthCount);
    }

    [Fact]
    public void AnInstantiationThatFailsRegistersNothingAndTheEarlyHealthStaysStored()
    {
        // the fixture's captain names a template the catalogue does not have
        m_Manager.OnSpawn(7, Vector3.Zero, Vector3.Zero, FB.SpecialObjectType.CptSnowman);
        Assert.False(m_Manager.OnHealth(7, 30, FB.ActionType.None, false));

        Frames();

        Assert.Empty(m_Manager.shownObjects);
        // A failed load has to come off the pending count as a successful one does, and the pool
        // must not count an object for it.
        Assert.Equal(0, m_Manager.pendingLoadCount);
        Assert.Equal(0, m_Manager.objectPool.ActiveCount);
        Assert.Equal(0, ObjectsUnderParent());
        Assert.Equal(1, m_Manager.delayedHealthCount);
    }

    [Fact]
    public void AConfirmationForAnObjectWithNoWaitingEntryLeavesTheOthersWaiting()
    {
        var first = Spawned(1, Vector3.Zero);
        Spawned(2, new Vector3(3f, 0f, 0f));
        first.OnClientKill();
        m_Scope.host.StepSeconds(2f);
        float left = Assert.Single(m_Timeout.waiting).m_TimeLeft;

        // Object 2 dies without having a waiting entry. Taking out the first entry instead of the
        // matching one would cancel the restore of object 1.
        Assert.True(m_Manager.OnHealth(2, 0, FB.ActionType.Shoot, false));

        var entry = Assert.Single(m_Timeout.waiting);
        Assert.Same(first, entry.m_Obj);
        Assert.Equal(left, entry.m_TimeLeft);
    }

    [Fact]
    public void ASpawnForAShownIdOfTheSameTypePlacesAndResetsThatObjectAgain()
    {
        var pumpkin = Spawned(1, Vector3.Zero);
        pumpkin.OnClientKill();

        m_Manager.OnSpawn(1, new Vector3(4f, 0f, 4f), new Vector3(0f, 45f, 0f), FB.SpecialObjectType.Pumpkin);

        // No frame is stepped: an id already shown with the same type is placed and reset inside
        // the call, without waiting for a load.
        Assert.Same(pumpkin, Assert.Single(m_Manager.shownObjects));
        Assert.Equal(new Vector3(4f, 0f, 4f), pumpkin.transform.position);
        Assert.True(pumpkin.m_AliveObject.activeSelf);
        Assert.False(pumpkin.beenClientKill);
        Assert.Equal(1, ObjectsUnderParent());
    }

    [Fact]
    public void ATypeChangeHidesTheOldObjectInThePoolAndShowsOneOfTheNewType()
    {
        var pumpkin = Spawned(1, Vector3.Zero);
        var snowman = Spawned(1, Vector3.One, FB.SpecialObjectType.Snowman);

        Assert.Equal(FB.SpecialObjectType.Snowman, snowman.type);
        Assert.Same(snowman, Assert.Single(m_Manager.shownObjects));
        Assert.False(pumpkin.sceneObject.activeSelf);
        // One active object means the pumpkin was handed back to the pool and not merely hidden.
        Assert.Equal(1, m_Manager.objectPool.ActiveCount);

        // the pooled pumpkin serves the next pumpkin
        Assert.Same(pumpkin, Spawned(2, Vector3.Zero));
    }

    [Theory]
    [InlineData(11)]
    [InlineData(-1)]
    [InlineData(5)] // inside the range, but the content names no template for it
    public void ATypeWithoutATemplateInstantiatesNothing(int type)
    {
        m_Manager.OnSpawn(1, Vector3.Zero, Vector3.Zero, (FB.SpecialObjectType)type);
        Frames();

        Assert.Empty(m_Manager.shownObjects);
        Assert.Equal(0, ObjectsUnderParent());
        Assert.Equal(0, m_Manager.pendingLoadCount);
        // ValidIndex looks at bounds alone: the array holds nulls, yet 10 passes, while 11, equal
        // to the length, does not. A type such as 5 therefore passes a check of this kind and has
        // to be stopped by its missing template.
        Assert.False(ClientSpecialObjectManager.ValidIndex(new string[11], 11));
        Assert.True(ClientSpecialObjectManager.ValidIndex(new string[11], 10));
    }

    [Fact]
    public void TwentySpawnsOfOneIdWhileItsTemplateLoadsMakeOneObjectAtTheLatestData()
    {
        for (int i = 0; i < 20; i++)
            m_Manager.OnSpawn(7, new Vector3(i, 0f, 0f), new Vector3(0f, i, 0f), FB.SpecialObjectType.Pumpkin);
        // The object takes the data of the last call, i = 19, not of the call that began the load.
        Frames();

        var pumpkin = Assert.Single(m_Manager.shownObjects);
        Assert.Equal(1, ObjectsUnderParent());
        Assert.Equal(new Vector3(19f, 0f, 0f), pumpkin.transform.position);
        Assert.Equal(19f, pumpkin.transform.eulerAngles.Y, 2);
    }

    [Fact]
    public void TwoIdsLoadingAtOnceEachGetTheirOwnObjectAtTheirOwnData()
    {
        m_Manager.OnSpawn(1, new Vector3(1f, 0f, 0f), Vector3.Zero, FB.SpecialObjectType.Pumpkin);
        m_Manager.OnSpawn(2, new Vector3(2f, 0f, 0f), Vector3.Zero, FB.SpecialObjectType.Pumpkin);
        // Replaces the placement waiting for id 2, so x becomes 3 instead of 2, and must leave id
        // 1 at x = 1 although both ids wait for the same template.
        m_Manager.OnSpawn(2, new Vector3(3f, 0f, 0f), Vector3.Zero, FB.SpecialObjectType.Pumpkin);
        Frames();

        Assert.Equal(2, ObjectsUnderParent());
        Assert.Equal(new Vector3(1f, 0f, 0f), m_Manager.shownObjects.Single(o => o.m_Id == 1).transform.position);
        Assert.Equal(new Vector3(3f, 0f, 0f), m_Manager.shownObjects.Single(o => o.m_Id == 2).transform.position);
    }

    [Fact]
    public void ResetObjectsHidesEveryObjectAndALoadOnItsWayPlacesNothing()
    {
        var pumpkin = Spawned(1, Vector3.Zero);
        m_Manager.OnSpawn(2, Vector3.Zero, Vector3.Zero, FB.SpecialObjectType.Snowman);

        // Comes while the snowman's load is under way. When that load ends it must not show an
        // object for the forgotten id, which is why frames are stepped before the checks.
        m_Manager.ResetObjects();
        Frames();

        Assert.Empty(m_Manager.shownObjects);
        Assert.False(pumpkin.sceneObject.activeSelf);
        Assert.Equal(0, m_Manager.objectPool.ActiveCount);
        Assert.Equal(2, m_Manager.objectPool.Count);
        Assert.All(m_Parent.sceneObject.GetComponentsInChildren<SpecialObject>(true), o => Assert.False(o.sceneObject.activeSelf));
    }

    /// <summary>
    /// Compares Euler angles with a tolerance, since angles read back from a rotation carry
    /// rounding and may be a full turn off: -90 and 270 are the same heading.
    /// </summary>
    private sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(Wrap(a), Wrap(b)) <= tolerance;

        /// <summary>
        /// Vectors that differ slightly can be equal here, and equal values must share a hash code,
        /// so one constant serves for them.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;

        private static Vector3 Wrap(Vector3 v) => new(W(v.X), W(v.Y), W(v.Z));

        /// <summary>
        /// The remainder keeps the sign of its left side in C#, so -90 stays -90; adding 360 gives
        /// 270, and the second remainder brings 450 back to 90.
        /// </summary>
        private static float W(float degrees) => ((degrees % 360f) + 360f) % 360f;
    }
}
