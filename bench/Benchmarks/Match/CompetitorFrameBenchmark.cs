using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;
using Fennick;
using Fennick.TestFixtures.Match;
using Fennick.UI.PlayerControl;
using FB = Fennick.FlatBuffers;

namespace Benchmarks.Match;

/// <summary>
/// A match frame of the competitor display: 16 characters turning and aiming towards the server's latest rotation,
/// 4 of them dissolving, and the scope's enemy panel searching for the enemy on its axis. After warm-up a frame
/// allocates nothing.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class CompetitorFrameBenchmark
{
    private const int Competitors = 16;
    private const int Dissolving = 4;

    private HeadlessHost m_Host = null!;
    private CompetitorsController m_Controller = null!;
    private readonly Quaternion[] m_Aims = new Quaternion[2];
    private int m_Frame;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        m_Controller = new SceneObject("Competitors").AddComponent<CompetitorsController>();
        m_Controller.m_CharacterTemplates = [CharacterTemplates.Build()];
        m_Controller.SetPersonalTeam(FB.TeamType.Red);
        var camera = new SceneObject("ScopeCamera");
        camera.AddComponent<Camera>();
        var panel = camera.AddComponent<EnemyDamageController>();
        panel.m_CompetitorController = m_Controller;
        panel.m_ProgressBarsContainer = new SceneObject("Bars");
        m_Host.Step();
        for (int id = 0; id < Competitors; id++)
        {
            m_Controller.CreateUniqueCompetitor(id);
            m_Controller.SetCompetitorTeam(id, id % 2 == 0 ? FB.TeamType.Blue : FB.TeamType.Red);
            m_Controller.GetCompetitor(id)!.m_HealthData.m_CurrentHealth = 100;
            m_Controller.SetCompetitorSpawn(id, 0, FB.PostureState.Standing, new Vector3((id - 8) * 3f, 0f, 60f), new Vector3(0f, 180f, 0f), Color.White);
        }
        panel.OnScopeTriggered(true);
        m_Aims[0] = EngineMath.EulerToQuaternion(new Vector3(5f, 170f, 0f));
        m_Aims[1] = EngineMath.EulerToQuaternion(new Vector3(355f, 190f, 0f));
        for (int i = 0; i < 200; i++)
            Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Reset();

    /// <summary>The server turns every character each 10th frame; the dissolves restart when they end.</summary>
    [Benchmark]
    public void Frame()
    {
        m_Frame++;
        var all = m_Controller.GetAllCompetitors();
        if (m_Frame % 10 == 0)
        {
            for (int i = 0; i < all.Count; i++)
                all[i].m_Character!.AimTowards(m_Aims[(m_Frame / 10 + i) % 2]);
        }
        if (m_Frame % 40 == 0)
        {
            for (int i = 0; i < Dissolving; i++)
                all[i].m_Character!.StartDissolve();
        }
        m_Host.Step();
    }
}
