/*
 * SwitchScene, run by the switch event, counts the bot slots, picks the server scene, the client
 * suffix and the battle difficulty, then looks up the client scene's key in the content catalogue.
 * OnLocations takes the outcome, publishes the computed names or a fixed fallback, and raises
 * matchmaking last, when the names are in place. When the night channel fires, OnReceivedNight
 * builds the client scene from the pending name and suffix that those two steps left in fields, so
 * it depends on both having run. The tutorial location leaves this path early, as does a lobby
 * with no bots or no location.
 */
using Engine;
using Engine.Content;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Types;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.Location;

/// <summary>
/// Play: turns the current location and the lobby's bot count into the server scene (the map matchmaking sends), the
/// client scene and the battle difficulty; the client scene is requested once the start answer says day or night.
/// </summary>
public class LocationSwitcher : SceneComponent
{
    /// <summary>More bots than this take the hardest names: the lobby has three slots and the names stop at Hard.</summary>
    public const int k_MaxBots = 3;

    [SerializeField] private SOEvent m_SwitchSceneEvent;
    [SerializeField] private CustomConfigAssetEvent m_LocationSelectionEvent;
    [SerializeField] private ClientTrainingConfigs? m_Configs;
    [SerializeField] private CharacterSelectionStateEventContainer m_CharacterContainer;
    [SerializeField] private CharacterSelectionState m_BotType;
    [SerializeField] private BoolEvent? m_TrainingBattlesCompleted;
    [SerializeField] private BoolEvent? m_Training2BattlesCompleted;
    [SerializeField] private BoolEvent? m_ReceivedServerNight;
    [SerializeField] private StringEvent? m_SceneNameFull;
    [SerializeField] private StringEvent? m_SceneNameStripped;
    [SerializeField] private StringEvent? m_RequestSceneLoad;
    [SerializeField] private IntEvent? m_BattleDifficulty;
    [SerializeField] private SOEvent? m_RequestMatchmaking;
    [SerializeField] private SOEvent? m_RequestBinocularTutorial;

    [NonSerialized] private string m_PendingSceneDifficulty = string.Empty;
    [NonSerialized] private string m_PendingSceneName = string.Empty;
    [NonSerialized] private bool m_TrainingComplete;
    [NonSerialized] private string m_ServerScene = string.Empty;
    [NonSerialized] private string m_ClientDifficulty = string.Empty;
    [NonSerialized] private Action? m_OnSwitch;
    [NonSerialized] private Action? m_OnNight;
    [NonSerialized] private Action<ContentHandle<IList<ResourceLocation>>>? m_OnLocations;

    private Action onSwitch => m_OnSwitch ??= SwitchScene;

    private Action onNight => m_OnNight ??= OnReceivedNight;

    internal string pendingSceneName => m_PendingSceneName;

    internal string pendingSceneDifficulty => m_PendingSceneDifficulty;

    protected override void Awake()
    {
        m_SwitchSceneEvent?.Register(onSwitch);
        m_ReceivedServerNight?.Register(onNight);
    }

    protected override void OnDestroy()
    {
        m_SwitchSceneEvent?.Unregister(onSwitch);
        m_ReceivedServerNight?.Unregister(onNight);
    }

    public void SwitchScene()
    {
        // Zero bots, which is also the answer for a missing slot container, ends the call before
        // any pending field changes.
        int bots = BotCount();
        if (bots == 0)
            return;
        var location = m_LocationSelectionEvent?.value;
        if (location == null)
        {
            Log.Warning($"{nameof(LocationSwitcher)}::{nameof(SwitchScene)} no location is chosen; nothing is played");
            return;
        }
        m_PendingSceneName = location.name;
        if (m_PendingSceneName == LocationDifficulty.TUTORIAL)
        {
            // The tutorial has its own request and returns before a scene name, a difficulty or a
            // matchmaking request goes out.
            m_RequestBinocularTutorial?.Raise();
            return;
        }
        // Two or more bots pass the first training stage whatever the flag says; with one bot the
        // flag decides. OnReceivedNight reads this field later, so while it is false the client
        // scene gets no night mark.
        m_TrainingComplete = bots > 1 || (m_TrainingBattlesCompleted?.value ?? false);
        int difficulty = (int)EDifficulty.Easy;
        // The client suffix has two forms: one bot asks for "_Easy", more ask for "_Normal",
        // independent of the server suffix chosen below.
        m_ClientDifficulty = LocationDifficulty.GetFormattedDifficultyName(bots == 1 ? (int)EDifficulty.Easy : (int)EDifficulty.Normal);
        string name = m_PendingSceneName;
        if (!m_TrainingComplete)
        {
            // For a location "Harbor" the config is asked about "Harbor_Training". If it agrees,
            // the battle difficulty becomes Training; otherwise the server gets "Harbor_Training2"
            // and the difficulty stays at the Easy set above.
            string training = name + LocationDifficulty.GetFormattedDifficultyName((int)EDifficulty.Training);
            if (m_Configs != null && m_Configs.IsTrainingAvailable(training))
            {
                m_ServerScene = training;
                difficulty = (int)EDifficulty.Training;
            }
            else
            {
                m_ServerScene = name + LocationDifficulty.GetFormattedDifficultyName((int)EDifficulty.Training2);
            }
        }
        else if (!(m_Training2BattlesCompleted?.value ?? false))
        {
            // This stage changes the server scene alone and leaves the difficulty at Easy. It also
            // catches lobbies of two or more bots, which passed the first stage by their count.
            m_ServerScene = name + LocationDifficulty.GetFormattedDifficultyName((int)EDifficulty.Training2);
        }
        else
        {
            // with no Main slot there can be more bots than names: the hardest name is the last battle difficulty
            int n = System.Math.Min(bots, k_MaxBots);
            // The capped bot count is the index of the name: 1 gives "_Easy", 3 gives "_Hard", and
            // 5 is cut to 3. Without the cut, 4 would pick "_Training2" and 5 would run past the
            // array.
            m_ServerScene = name + LocationDifficulty.GetFormattedDifficultyName(n);
            difficulty = n == 2 ? (int)EDifficulty.Hard : n;
        }
        m_BattleDifficulty?.SetValue(difficulty);
        // The key looked up is the client's, such as "Harbor_Easy" for one bot; the server scene
        // name is not checked against the catalogue.
        var handle = ContentKeys.LoadResourceLocationsAsync(name + m_ClientDifficulty);
        if (!handle.IsValid())
        {
            // no content system to ask: the fallback names still let the match start
            OnLocations(handle);
            return;
        }
        handle.Completed += m_OnLocations ??= OnLocations;
    }

    private void OnLocations(ContentHandle<IList<ResourceLocation>> handle)
    {
        // A lookup that succeeds with an empty list counts as not found, just like a failed or
        // invalid one.
        bool found = handle.IsValid() && handle.Status == ContentStatus.Succeeded && handle.Result is { Count: > 0 };
        if (!found)
        {
            m_PendingSceneDifficulty = LocationDifficulty.GetFormattedDifficultyName((int)EDifficulty.Normal);
            m_SceneNameFull?.SetValue(m_PendingSceneName + LocationDifficulty.GetFormattedDifficultyName((int)EDifficulty.Hard));
            // Overwrites the difficulty SwitchScene has already published, so that it agrees with
            // the Normal client suffix of the fallback.
            m_BattleDifficulty?.SetValue((int)EDifficulty.Normal);
        }
        else
        {
            m_PendingSceneDifficulty = m_ClientDifficulty;
            m_SceneNameFull?.SetValue(m_ServerScene);
        }
        var location = m_LocationSelectionEvent?.value;
        if (location != null)
            m_SceneNameStripped?.SetValue(location.name);
        // The result is read above, so the handle can go now; an invalid one, passed in directly
        // by SwitchScene, has nothing to release.
        if (handle.IsValid())
            ContentKeys.Release(handle);
        m_RequestMatchmaking?.Raise();
    }

    private void OnReceivedNight()
    {
        bool night = m_TrainingComplete && (m_ReceivedServerNight?.value ?? false);
        // The night mark goes before the difficulty: "Harbor" with "_Normal" at night becomes
        // "Harbor_Night_Normal".
        m_RequestSceneLoad?.SetValue(LocationDifficulty.FormatClientScene(m_PendingSceneName, m_PendingSceneDifficulty, night));
    }

    private int BotCount()
    {
        if (m_CharacterContainer == null)
            return 0;
        int count = 0;
        foreach (var slot in m_CharacterContainer.data)
        {
            // A slot counts when it holds the very same state object as m_BotType, not merely one
            // with equal contents.
            if (slot != null && ReferenceEquals(slot.value, m_BotType))
                count++;
        }
        return count;
    }
}
