/*
 * Maps three request channels onto one launch path. Each request handler calls Launch with its
 * number, which stores the number in the selected-tutorial channel and then calls
 * LaunchTutorialScene to raise the loading flag and request the scene. LaunchTutorialScene can
 * also be called directly, and then the number already in the channel stays.
 */
using Engine;
using SOEvents;

namespace Fennick.Tutorial;

/// <summary>Starts one of the three tutorials: names it in the selected-tutorial channel and asks for the tutorial scene.</summary>
public class TutorialSceneSwitch : SceneComponent
{
    public static readonly string TUTORIAL = "Tutorial";

    /// <summary>
    /// These numbers are the values written to m_SelectedTutorial, so code reading that channel has
    /// to agree with them.
    /// </summary>
    public const int FirstBattle = 1;
    public const int Binoculars = 2;
    public const int ControlsConfig = 3;

    [SerializeField] private IntEvent? m_SelectedTutorial;
    [SerializeField] private SOEvent? m_ReuestFirstBattleTutorial;
    [SerializeField] private SOEvent? m_RequestBinocularTutorial;
    [SerializeField] private SOEvent? m_RequestControlsConfig;
    [SerializeField] private StringEvent? m_RequestSceneLoad;
    [SerializeField] private BoolEvent? m_TutorialSceneIsLoading;

    [NonSerialized] private Action? m_OnFirstBattle, m_OnBinoculars, m_OnControls;
    /// <summary>
    /// Tells OnDestroy that Awake ran; before that the cached delegates are null and nothing is
    /// registered.
    /// </summary>
    [NonSerialized] private bool m_Subscribed;

    protected override void Awake()
    {
        m_ReuestFirstBattleTutorial?.Register(m_OnFirstBattle ??= OnFirstBattleRequest);
        m_RequestBinocularTutorial?.Register(m_OnBinoculars ??= OnBinocularRequest);
        m_RequestControlsConfig?.Register(m_OnControls ??= OnControlsConfigRequest);
        m_Subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!m_Subscribed)
            return;
        m_ReuestFirstBattleTutorial?.Unregister(m_OnFirstBattle!);
        m_RequestBinocularTutorial?.Unregister(m_OnBinoculars!);
        m_RequestControlsConfig?.Unregister(m_OnControls!);
        m_Subscribed = false;
    }

    public void OnFirstBattleRequest() => Launch(FirstBattle);

    public void OnBinocularRequest() => Launch(Binoculars);

    public void OnControlsConfigRequest() => Launch(ControlsConfig);

    private void Launch(int tutorial)
    {
        // Stored before the scene is requested, so the choice is already in the channel when the
        // load begins.
        if (m_SelectedTutorial != null)
            m_SelectedTutorial.value = tutorial;
        LaunchTutorialScene();
    }

    public void LaunchTutorialScene()
    {
        // Raised ahead of the scene request, so listeners to that request already find the flag
        // on.
        if (m_TutorialSceneIsLoading != null)
            m_TutorialSceneIsLoading.value = true;
        if (m_RequestSceneLoad != null)
            m_RequestSceneLoad.value = TUTORIAL;
        else
            Log.Error($"{nameof(TutorialSceneSwitch)}::{nameof(LaunchTutorialScene)} has no scene-load channel", this);
    }
}
