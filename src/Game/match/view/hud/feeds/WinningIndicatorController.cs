/*
 * Compares the team scores and shows the result as bar fill and flag brightness. Each score event
 * calls ScoreChanged, which must settle m_WinningTeam first because RecalculateProgress reads it.
 * A new leader, or the loss of one through a tie, restarts a fade that Update then runs frame by
 * frame until its progress passes 1. ShowWinLogo relies on the leader found last.
 */
using Engine;
using Engine.UI;
using SOEvents;

namespace Fennick.UI.PlayerControl;

/// <summary>The sides' score bar: one flag, bar and win logo per team; the leading team's flag brightens.</summary>
public class WinningIndicatorController : SceneComponent
{
    public const float m_MinAlpha = 0.5f;
    public const float m_MaxAlpha = 1f;

    [Serializable]
    public class TeamData
    {
        public LongEvent m_Score;
        public Image m_Flag;
        public Image m_ProgressBar;
        public SceneObject m_WinLogo;
        [NonSerialized] public Color m_Color;
    }

    public float m_SwitchTime = 0.5f;
    public List<TeamData> m_Teams = new();

    [NonSerialized] private TeamData? m_WinningTeam;
    [NonSerialized] private bool m_AlphaIsChanging;
    [NonSerialized] private float m_AlphaProgress;
    [NonSerialized] private float m_DurationMultiplier;
    [NonSerialized] private Action? m_ScoreChanged;

    internal TeamData? winningTeam => m_WinningTeam;

    internal bool alphaIsChanging => m_AlphaIsChanging;

    protected override void Start()
    {
        foreach (var team in m_Teams)
        {
            team.m_Score?.Register(scoreChanged);
            if (team.m_Flag != null)
            {
                var color = team.m_Flag.color;
                // The flag starts dim; m_Color keeps its colour and current alpha from here on,
                // and Update works from it.
                team.m_Color = new Color(color.r, color.g, color.b, m_MinAlpha);
                team.m_Flag.color = team.m_Color;
            }
        }
        // Progress per second: a switch time of 0.5 gives 2, so a fade lasts half a second.
        m_DurationMultiplier = m_SwitchTime > 0f ? 1f / m_SwitchTime : float.PositiveInfinity;
        ScoreChanged();
    }

    protected override void OnDestroy()
    {
        foreach (var team in m_Teams)
            team.m_Score?.Unregister(scoreChanged);
    }

    public void ScoreChanged()
    {
        RecheckWinningTeam();
        RecalculateProgress();
    }

    public void RecheckWinningTeam()
    {
        float highest = float.MinValue;
        TeamData? candidate = null;
        foreach (var team in m_Teams)
        {
            float score = ScoreOf(team);
            if (score > highest)
            {
                highest = score;
                candidate = team;
            }
            else if (score == highest)
            {
                // A tie for the highest so far clears the leader until a higher score follows: 3,
                // 3, 5 ends with the third team, 5, 5 with none.
                candidate = null;
            }
        }
        if (ReferenceEquals(candidate, m_WinningTeam))
            return;
        m_WinningTeam = candidate;
        m_AlphaProgress = 0f;
        m_AlphaIsChanging = true;
    }

    public void RecalculateProgress()
    {
        long sum = 0;
        foreach (var team in m_Teams)
            sum += team.m_Score != null ? team.m_Score.value : 0;
        // Scores 30 and 10 give a share of 0.025 and fills of 0.75 and 0.25; with no leader the
        // bars are set to half.
        float share = 1f / (sum == 0 ? 1 : sum);
        foreach (var team in m_Teams)
        {
            if (team.m_ProgressBar != null)
                team.m_ProgressBar.fillAmount = m_WinningTeam != null ? share * ScoreOf(team) : 0.5f;
        }
    }

    public void ShowWinLogo()
    {
        foreach (var team in m_Teams)
            team.m_WinLogo?.SetActive(ReferenceEquals(team, m_WinningTeam));
    }

    public void HideWinLogo()
    {
        foreach (var team in m_Teams)
            team.m_WinLogo?.SetActive(false);
    }

    protected override void Update()
    {
        if (!m_AlphaIsChanging)
            return;
        m_AlphaProgress += Engine.Time.deltaTime * m_DurationMultiplier;
        if (m_AlphaProgress > 1f)
        {
            m_AlphaProgress = 1f;
            m_AlphaIsChanging = false;
        }
        foreach (var team in m_Teams)
        {
            // The leader rises from 0.5 to 1. The others follow a falling ramp but do not go above
            // their present alpha, so a flag already at 0.5 stays there while the ramp is still at
            // 0.9.
            float alpha = ReferenceEquals(team, m_WinningTeam)
                ? m_MinAlpha + (m_MaxAlpha - m_MinAlpha) * m_AlphaProgress
                : MathF.Min(team.m_Color.a, m_MaxAlpha + (m_MinAlpha - m_MaxAlpha) * m_AlphaProgress);
            team.m_Color = new Color(team.m_Color.r, team.m_Color.g, team.m_Color.b, alpha);
            if (team.m_Flag != null)
                team.m_Flag.color = team.m_Color;
        }
    }

    private static float ScoreOf(TeamData team) => team.m_Score != null ? team.m_Score.value : 0;

    /// <summary>
    /// One cached delegate serves both Register and Unregister.
    /// </summary>
    private Action scoreChanged => m_ScoreChanged ??= ScoreChanged;
}
