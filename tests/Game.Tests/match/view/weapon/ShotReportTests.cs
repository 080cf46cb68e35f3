/*
 * Follows shots from the trigger to the server's inbox and checks that each carries the sway and
 * recoil progress held when it was fired. A shot request passes the weapon controller, which
 * raises the valid-shot event; the hit checker resolves it and raises the scene's shot flag, and
 * the match client sends the report. The animators and the client share the progress variables of
 * the match scene, so the view must be wired to those same assets. SentShots then reads the
 * reports back out of what the server received.
 */
using System.Numerics;
using Engine;
using Fennick;
using Fennick.Configs;
using Fennick.Configs.DataTypes.Events;
using Fennick.Configs.DataTypes.Variables;
using Fennick.Player;
using Fennick.TestFixtures.Match;
using Fennick.UI.PlayerControl;
using Game.Tests.Events;
using Game.Tests.Match.Client;
using static Fennick.GameRoom.Utils;
using FB = Fennick.FlatBuffers;
using Timer = Fennick.UI.Elements.Timer;
using WeaponEvent = SOEvents.WeaponEvent;

namespace Game.Tests.Match.View.FirstPerson;

/// <summary>
/// The first-person weapon view in front of the match client over loopback: the sway and recoil animators run on the
/// server's steps, the weapon's shot is resolved by the hit checker, and the client reports what it saw.
/// </summary>
public sealed class ShotReportTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly ScriptedMatch m_Server = new();
    private readonly MatchScene m_Scene = new();

    public void Dispose()
    {
        m_Host.Reset();
        m_Server.Dispose();
    }

    [Fact]
    public void TheShotGoesOutAsAHitShootWithTheSwayAndRecoilStepsTheAnimatorsHeldAtIt()
    {
        var valid = ConfigAsset.Create<GameEvent>();
        var request = ConfigAsset.Create<GameEvent>();
        var idleActive = ConfigAsset.Create<BoolVariable>();
        var ammo = ConfigAsset.Create<AmmoEvent>();
        ammo.maxValue = 5;
        ammo.value = 5;
        var rifle = ConfigAsset.Create<Fennick.Configs.Weapon>();
        rifle.m_FireRate = ConfigAsset.Create<CooldownConfig>();
        rifle.m_FireRate.m_Duration = 0.5f;
        var weapon = ConfigAsset.Create<WeaponEvent>();
        weapon.value = rifle;

        // a target ten metres along the player's view (the player kneels at (10, 1, 5) looking along +x)
        var target = new SceneObject("Target");
        // The body box reaches from height 0 to 1.8, so the level ray at height 1 strikes it.
        target.transform.position = new Vector3(20f, 0f, 5f);
        var body = new SceneObject("Body");
        body.transform.SetParent(target.transform, false);
        body.transform.localPosition = new Vector3(0f, 0.9f, 0f);
        body.AddComponent<BoxCollider>().size = new Vector3(0.6f, 1.8f, 0.6f);
        body.AddComponent<HitTarget>().Set("m_TargetOwner", target).Set("m_TargetType", HitTarget.TargetType.CompetitorBody);
        var competitors = new SceneObject("Competitors").AddComponent<CompetitorsController>();
        competitors.m_Competitors.Add(new CompetitorData(ScriptedMatch.EnemyId) { m_Object = target });

        var view = new SceneObject("View");
        // Inactive while it is wired, so that the components wake together with their shared
        // assets.
        view.SetActive(false);
        // A yaw of 90 degrees turns the forward direction from +z to +x, towards the target.
        view.transform.localEulerAngles = new Vector3(0f, 90f, 0f);
        var ray = view.AddComponent<Raycast>().Set("m_SpawnEvent", m_Scene.Spawn);
        var idle = view.AddComponent<IdleAnimator>().Set("m_PlayerIdleSteps", m_Scene.IdleSteps).Set("m_IdleProgress", m_Scene.Idle)
            .Set("m_IdleActive", idleActive);
        view.AddComponent<RecoilAnimator>().Set("m_PlayerRecoilSteps", m_Scene.RecoilSteps).Set("m_RecoilProgress", m_Scene.Recoil)
            .Set("m_ShootEvent", valid);
        view.AddComponent<HitChecker>().Set("m_Ray", ray).Set("m_Competitors", competitors).Set("m_ValidShoot", valid)
            .Set("m_Weapon", weapon).Set("m_HitShoot", m_Scene.Shot).Set("m_IdleActive", idleActive);
        var timer = view.AddComponent<Timer>();
        var controller = view.AddComponent<WeaponController>().Set("m_Ammo", ammo).Set("m_Weapon", weapon).Set("m_RequestShoot", request)
            .Set("m_ValidShoot", valid).Set("m_ShootTimer", timer);
        // The controller accepts another shot after this callback. Without the link the third
        // request below would be refused like the second.
        timer.finished.AddListener(controller.OnFinishedShooting);
        view.SetActive(true);
        var atShot = new List<(ProgressableStep Idle, ProgressableStep Recoil)>();
        // Copies the progress as the shot flag is raised, because the animators move it on in
        // later frames.
        m_Scene.Shot.Register(() => atShot.Add((m_Scene.Idle.m_ProgressableStep, m_Scene.Recoil.m_ProgressableStep)));

        m_Scene.Authorise(MatchTestPeer.Host, m_Server.port, player: "player-7", session: "match-session-7");
        m_Host.Step();
        // Waits for the server's spawn, since the ray has no shooting position before it.
        m_Server.Until(() => m_Scene.Alive.value && m_Scene.Spawn.value != null, m_Host.Step, "the spawn");
        Assert.Equal(new Vector3(10f, 1f, 5f), ray.position);
        idle.OnIdleEnable(true);
        m_Host.StepFrames(75); // into the second sway step
        request.Raise();
        m_Host.StepFrames(5);
        request.Raise(); // the fire-rate timer still runs: no shot
        m_Host.StepFrames(20);
        request.Raise();
        m_Server.Until(() => SentShots().Count() == 2, m_Host.Step, "two shots");

        var shots = SentShots().ToArray();
        // The filter also lets plain Shoot through, so a shot reported as a miss would fail here
        // instead of vanishing from the list.
        Assert.All(shots, s => Assert.Equal(FB.ActionType.HitShoot, s.Action));
        Assert.Equal(2, atShot.Count);
        Assert.Equal(1, atShot[0].Idle.m_StepIndex);
        // A shot reports the recoil step held before its own kick: the first still shows step 0,
        // and the second shows step 1, which the first shot began.
        Assert.Equal((0, 1), (atShot[0].Recoil.m_StepIndex, atShot[1].Recoil.m_StepIndex));
        for (int i = 0; i < 2; i++)
        {
            var data = shots[i].ShotData!.Value;
            Assert.Equal(atShot[i].Idle.m_StepIndex, data.IdleProgress!.Value.StepIndex);
            // Compared without a tolerance, so the time has to cross the connection unchanged.
            Assert.Equal(atShot[i].Idle.m_StepTime, data.IdleProgress!.Value.StepTime);
            Assert.Equal(atShot[i].Recoil.m_StepIndex, data.RecoilProgress!.Value.StepIndex);
            Assert.Equal(atShot[i].Recoil.m_StepTime, data.RecoilProgress!.Value.StepTime);
        }
        // Three requests, two shots: 5 − 2 = 3, so the refused request used no ammunition.
        Assert.Equal(3, ammo.value);
    }

    /// <summary>
    /// Evaluated afresh on each enumeration, so the waiting loop sees messages as they arrive. One
    /// message can carry several inputs, which are flattened before the shots are picked out.
    /// </summary>
    private IEnumerable<FB.InputData> SentShots() =>
        Enumerable.Range(0, m_Server.peer.received.Count)
            .Select(m_Server.peer.ClientData)
            .SelectMany(d => Enumerable.Range(0, d.CollectedInputLength).Select(i => d.CollectedInput(i)!.Value))
            .Where(i => i.Action is FB.ActionType.HitShoot or FB.ActionType.Shoot);
}
