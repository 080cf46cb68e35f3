/*
 * Drives the competitor controller, the scope's enemy panel and the enemy registry on a headless
 * host. The constructor gives the controller one character template, a rebuild delay of half a
 * second and Red as the player's own team; Enemy then creates a record and Spawn places its
 * character. Delays and cover changes run on host time, so the tests step the host to just before
 * and just after a limit and look at the record. Dispose resets the host, since scene objects live
 * in it and not in the test instance.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Fennick;
using Fennick.TestFixtures.Match;
using Fennick.UI.PlayerControl;
using FB = Fennick.FlatBuffers;

namespace Game.Tests.Match.View;

public class CompetitorsTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly CompetitorsController m_Controller;
    /// <summary>
    /// Field initialisers run in the order they are written, so the host exists before this
    /// template is built.
    /// </summary>
    private readonly SceneObject m_Template = CharacterTemplates.Build();

    public CompetitorsTests()
    {
        m_Controller = new SceneObject("Competitors").AddComponent<CompetitorsController>();
        m_Controller.m_CharacterTemplates = [m_Template];
        // The rebuild tests step to 0.4 s and 0.6 s, or restart the wait at 0.3 s, around this
        // value.
        m_Controller.m_OnConnectSpawnDelay = 0.5f;
        m_Controller.SetPersonalTeam(FB.TeamType.Red);
        m_Host.Step();
    }

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// Creates a record that can be targeted: the id must be new or the assertion fails, and health
    /// is set to 100 of 100 because the scope panel skips the dead. Despite the name, passing Red
    /// makes a friend, as the controller's personal team is Red.
    /// </summary>
    private CompetitorData Enemy(int id, FB.TeamType team = FB.TeamType.Blue)
    {
        Assert.True(m_Controller.CreateUniqueCompetitor(id));
        m_Controller.SetCompetitorTeam(id, team);
        var record = m_Controller.GetCompetitor(id)!;
        record.m_HealthData.m_CurrentHealth = record.m_HealthData.m_MaxHealth = 100;
        return record;
    }

    /// <summary>
    /// Yaw is in degrees about the y axis; posture, colour and the second argument stay the same
    /// for all the tests here.
    /// </summary>
    private void Spawn(int id, Vector3 at, float yaw = 0f) =>
        m_Controller.SetCompetitorSpawn(id, 0, FB.PostureState.Standing, at, new Vector3(0f, yaw, 0f), Color.White);

    private static bool InCover(CompetitorData record) => record.m_Animator.animators[0].GetBool("InCover");

    [Fact]
    public void TheFirstSpawnStaysInCoverAndARespawnLeavesItAfterOneSecond()
    {
        var record = Enemy(5);
        // A second creation under a used id is refused and reported with false.
        Assert.False(m_Controller.CreateUniqueCompetitor(5));

        Spawn(5, new Vector3(1f, 0f, 40f), yaw: 180f);
        Assert.Equal("Competitor_5", record.m_Object!.name);
        Assert.Equal(new Vector3(1f, 0f, 40f), record.m_Object.transform.position);
        // Compared to two decimals, because the angle goes through a quaternion and back.
        Assert.Equal(180f, EngineMath.QuaternionToEuler(record.m_Object.transform.rotation).Y, 2);
        Assert.Same(record.m_Character, record.m_Object.GetComponent<EnemyController>());
        // Two seconds is twice the time after which a respawn leaves cover, so the first spawn has
        // clearly not started that timer.
        m_Host.StepSeconds(2f);
        Assert.True(InCover(record));
        Assert.True(record.m_Animator.animators[0].GetBool("Alive"));

        // The second spawn of the same record is the respawn: still in cover after 0.9 s, out of
        // it after 1.1 s.
        Spawn(5, new Vector3(2f, 0f, 40f));
        m_Host.StepSeconds(0.9f);
        Assert.True(InCover(record));
        m_Host.StepSeconds(0.2f);
        Assert.False(InCover(record));
    }

    [Fact]
    public void AProfileChangeRebuildsTheCharacterAfterTheDelayUnderTheSameName()
    {
        var record = Enemy(3);
        Spawn(3, Vector3.Zero);
        var first = record.m_Object!;
        // Marks the profile as changed, so the next spawn builds a new character instead of moving
        // the old one. The rebuild clears the flag again.
        record.m_New = true;

        Spawn(3, new Vector3(0f, 0f, 10f));
        m_Host.StepSeconds(0.4f);
        // At 0.4 s of the 0.5 s delay the old character is still in use; at 0.6 s it has been
        // replaced.
        Assert.Same(first, record.m_Object);
        m_Host.StepSeconds(0.2f);
        Assert.NotSame(first, record.m_Object);
        // The engine's own equality treats a destroyed object as null although the C# reference is
        // still set, so this uses == and not Assert.Null.
        Assert.True(first == null, "the first character is destroyed");
        Assert.Equal("Competitor_3", record.m_Object!.name);
        Assert.Equal(new Vector3(0f, 0f, 10f), record.m_Object.transform.position);
        Assert.False(record.m_New);
    }

    [Fact]
    public void ASpawnWhileAReplacementWaitsRestartsItSoOneRebuildRuns()
    {
        var record = Enemy(4);
        Spawn(4, Vector3.Zero);
        var first = record.m_Object!;
        record.m_New = true;
        Spawn(4, new Vector3(0f, 0f, 10f));
        m_Host.StepSeconds(0.3f);
        // The first request would fire at 0.5 s. This spawn at 0.3 s restarts the wait, so at 0.6
        // s just 0.3 s of the new delay have passed and the first character must still stand.
        Spawn(4, new Vector3(0f, 0f, 20f));
        m_Host.StepSeconds(0.3f);
        Assert.Same(first, record.m_Object);

        // Now 0.6 s after the second request, so the rebuild has run, at the later position of z =
        // 20.
        m_Host.StepSeconds(0.3f);
        var rebuilt = record.m_Object!;
        Assert.NotSame(first, rebuilt);
        Assert.Equal(new Vector3(0f, 0f, 20f), rebuilt.transform.position);
        m_Host.StepSeconds(1f);
        // one rebuild: the first rebuilt object stays
        Assert.Same(rebuilt, record.m_Object);
        // Characters are children of the controller, so one child means that the old object is
        // gone and no second copy was made.
        Assert.Equal(1, m_Controller.transform.childCount);
    }

    [Fact]
    public void HidingAndUnknownIdsFollowTheRecords()
    {
        var record = Enemy(6);
        Spawn(6, Vector3.Zero);
        m_Controller.HideCompetitor(6, true);
        Assert.True(record.m_Hidden);
        // Hiding or spawning an unknown id is ignored: it neither throws nor creates a record on
        // the way.
        m_Controller.HideCompetitor(99, true);
        Spawn(99, Vector3.Zero);
        Assert.Null(m_Controller.GetCompetitor(99));
        Assert.Equal(-1, m_Controller.FindCompetitorIndex(99));
        Assert.False(m_Controller.IsCompetitorFriendly(record));
    }

    [Fact]
    public void TheColliderSwitchGathersOnlyTheCollidersActiveAtItsFirstUse()
    {
        var record = Enemy(7);
        Spawn(7, Vector3.Zero);
        // Attached after the spawn and active when the switch below runs, yet it stays on while
        // the character's own hitboxes go off. A collider added to a spawned character is
        // therefore not covered by the switch.
        var late = new SceneObject("LateHitbox");
        late.transform.SetParent(record.m_Object!.transform, false);
        late.AddComponent<BoxCollider>();

        record.m_Character!.SetCollidersActive(false);
        Assert.False(record.m_Object.transform.Find("BodyHitbox")!.sceneObject.activeSelf);
        Assert.False(record.m_Object.transform.Find("HeadHitbox")!.sceneObject.activeSelf);
        Assert.True(late.activeSelf);
    }

    /// <summary>
    /// A camera carrying the enemy panel, with the bars object it shows or hides and the text it
    /// writes the name to. The camera is left at the origin, so distances from the axis can be read
    /// off the spawn positions.
    /// </summary>
    private sealed class Scope
    {
        public readonly EnemyDamageController panel;
        public readonly SceneObject bars = new("Bars");
        public readonly Text name;

        public Scope(CompetitorsController controller)
        {
            var camera = new SceneObject("ScopeCamera");
            camera.AddComponent<Camera>();
            panel = camera.AddComponent<EnemyDamageController>();
            panel.m_CompetitorController = controller;
            panel.m_ProgressBarsContainer = bars;
            var label = new SceneObject("Name", typeof(RectTransform));
            name = label.AddComponent<Text>();
            panel.m_PlayerNameContainer = name;
        }
    }

    [Fact]
    public void TheScopePanelShowsTheLivingEnemyNearestTheAxisAndNeverAFriendHiddenOrDeadOne()
    {
        // Ids 1, 4 and 5 stand right on the axis, but 1 is a friend, 4 gets hidden and 5 dies.
        // That leaves 3 at 0.3 m off the axis and 2 at 0.6 m, so 3 must win although it is not the
        // first match in the list.
        var scope = new Scope(m_Controller);
        // the camera at the origin looks along +z; each character stands 30 m away
        foreach (var (id, team, x) in new[] { (1, FB.TeamType.Red, 0f), (2, FB.TeamType.Blue, 0.6f), (3, FB.TeamType.Blue, 0.3f), (4, FB.TeamType.Blue, 0f), (5, FB.TeamType.Blue, 0f) })
        {
            var record = Enemy(id, team);
            record.m_Name = "Enemy " + id;
            Spawn(id, new Vector3(x, -1f, 30f));
        }
        m_Controller.HideCompetitor(4, true);
        m_Controller.GetCompetitor(5)!.m_HealthData.m_CurrentHealth = 0;
        scope.panel.OnScopeTriggered(true);
        m_Host.StepFrames(2);

        Assert.Equal(3, scope.panel.FindTarget()!.m_Id);
        Assert.Equal(3, scope.panel.previousFoundPlayerId);
        Assert.True(scope.bars.activeSelf);
        Assert.Equal("Enemy 3", scope.name.text);

        // With 3 dead the next nearest, 2, is chosen; once its object is inactive no target is
        // left, and the bars disappear on a following frame.
        m_Controller.GetCompetitor(3)!.m_HealthData.m_CurrentHealth = 0;
        Assert.Equal(2, scope.panel.FindTarget()!.m_Id);
        m_Controller.GetCompetitor(2)!.m_Object!.SetActive(false);
        Assert.Null(scope.panel.FindTarget());
        m_Host.StepFrames(2);
        Assert.False(scope.bars.activeSelf);

        scope.panel.OnScopeTriggered(false);
        Assert.False(scope.bars.activeSelf);
    }

    [Fact]
    public void AnEnemyWithoutAMeshRendererIsSkippedAndNamesAreNeverMarkup()
    {
        var scope = new Scope(m_Controller);
        var record = Enemy(2);
        record.m_Name = "<color=#ff0000>Red</color>";
        Spawn(2, new Vector3(0f, -1f, 30f));
        // This one is nearer and on the axis, so it would be a likely target if the missing
        // renderer did not rule it out. Its object is set by hand because a normal spawn would
        // bring the template's renderers.
        var bare = Enemy(3);
        bare.m_Object = new SceneObject("Bare");
        bare.m_Object.transform.position = new Vector3(0f, 0f, 20f);
        scope.panel.OnScopeTriggered(true);
        m_Host.StepFrames(2);

        Assert.Equal(2, scope.panel.FindTarget()!.m_Id);
        // With rich text off the tags in a player's name are shown as plain characters and cannot
        // recolour the label.
        Assert.False(scope.name.supportRichText);
        Assert.Equal("<color=#ff0000>Red</color>", scope.name.text);
    }

    [Fact]
    public void TheEnemyRegistryReusesARecordOfTheSameIdAndHidesWithItsMaterial()
    {
        var registry = new SceneObject("Enemies").AddComponent<EnemyController>();
        registry.m_HideMaterial = new Material { name = "Hidden" };
        var template = Primitives.Create(PrimitiveType.Cube, "Enemy");
        // Kept to check that showing the enemy again restores this very material and not a copy.
        var original = template.GetComponent<MeshRenderer>()!.sharedMaterial;
        registry.AddEnemy(4, template, new Vector3(1, 0, 2), new Vector3(0, 90, 0));
        registry.AddEnemy(5, template, Vector3.Zero, Vector3.Zero);
        var first = registry.GetEnemyData(4)!.m_Object!;

        // Adding id 4 again reuses its record, so the order stays 4, 5 with no duplicate, while
        // its object is destroyed and built anew. No host step follows, so the old object must
        // count as destroyed as soon as the call returns.
        registry.AddEnemy(4, template, new Vector3(3, 0, 4), Vector3.Zero);
        Assert.Equal([4, 5], registry.GetEnemyDataList().Select(e => e.m_Id));
        Assert.True(first == null, "the replaced object is destroyed");
        var again = registry.GetEnemyData(4)!.m_Object!;
        Assert.Equal("Player4", again.name);
        Assert.Equal(new Vector3(3, 0, 4), again.transform.position);

        // Hiding swaps in the hide material and showing puts the original back; the object itself
        // stays in place.
        registry.HideEnemy(4, true);
        Assert.Same(registry.m_HideMaterial, again.GetComponent<MeshRenderer>()!.sharedMaterial);
        registry.HideEnemy(4, false);
        Assert.Same(original, again.GetComponent<MeshRenderer>()!.sharedMaterial);
        registry.RemoveEnemy(4);
        // An id without a record is ignored.
        registry.HideEnemy(99, true);
        Assert.Null(registry.GetEnemyData(4));
        Assert.True(again == null);
    }
}
