/*
 * Shows one rank and keeps its name and background current. SetData may come before or after
 * Awake: before it, the icon and phrase are just stored and Awake starts the loading and
 * listening; after it, SetData does so at once. Changes of the player's rank or the phrase come
 * back through SetBackground and SetName, and OnDestroy releases what is held.
 */
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Language;
using Fennick.Utils;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>One rank of the rank list: icon, name, total experience; the player's own rank in its highlight colour.</summary>
public class RankCard : SceneComponent
{
    [SerializeField] private Text? m_TitleText;
    [SerializeField] private Text? m_ScoreText;
    [SerializeField] private Image? m_Icon;
    [SerializeField] private Image? m_Background;
    [SerializeField] private IntEvent? m_PlayerRank;
    [SerializeField] private Color m_PlayerRankColor = new(1f, 0.78f, 0.31f, 1f);

    private PhraseId? m_NamePhrase;
    /// <summary>
    /// The colour given by SetData, kept apart from the image so that it can return when the
    /// player's rank moves on.
    /// </summary>
    private Color32 m_InitialColor;
    private int m_Rank;
    private AssetReferenceValue? m_IconAsset;
    /// <summary>
    /// Tells SetData whether it may load and register straight away or must leave that to Awake.
    /// </summary>
    private bool m_AwakeReceived;

    public int rank => m_Rank;

    public Color backgroundColor => m_Background != null ? m_Background.color : default;

    protected override void Awake()
    {
        m_PlayerRank?.Register(SetBackground);
        m_AwakeReceived = true;
        m_IconAsset?.LoadAsset<Sprite>(OnImageLoaded);
        m_NamePhrase?.Register(SetName, true);
    }

    protected override void OnDestroy()
    {
        m_PlayerRank?.Unregister(SetBackground);
        PhraseId.UnassignAndUnregister(ref m_NamePhrase, SetName);
        m_IconAsset?.Release<Sprite>(OnImageLoaded);
    }

    public void SetData(string title, long score, AssetReferenceValue? icon, int rank, PhraseIdValue? phraseIdValue, Color color)
    {
        if (m_TitleText != null)
            m_TitleText.text = title;
        if (m_ScoreText != null)
            m_ScoreText.text = Common.SeparateThousands(score, " ");
        m_Rank = rank;
        AssetReferenceValue.AssignAndLoad<Sprite>(ref m_IconAsset, icon, OnImageLoaded, m_AwakeReceived);
        // Once the phrase is known, SetName overwrites the plain title set above, which remains
        // when there is no phrase.
        PhraseId.AssignAndRegister(ref m_NamePhrase, phraseIdValue?.value, SetName, m_AwakeReceived, m_AwakeReceived);
        m_InitialColor = color;
        // Needed because the rank and base colour have just changed without any event from the
        // player's rank.
        SetBackground();
    }

    public void SetBackground()
    {
        if (m_Background != null)
            m_Background.color = m_PlayerRank != null && m_Rank == m_PlayerRank.value ? m_PlayerRankColor : (Color)m_InitialColor;
    }

    public void SetName()
    {
        if (m_TitleText != null && m_NamePhrase != null)
            m_TitleText.text = m_NamePhrase.phrase;
    }

    /// <summary>
    /// A load without a result leaves the present sprite in place.
    /// </summary>
    public void OnImageLoaded(ContentHandle<Sprite> handle)
    {
        if (m_Icon != null && handle.Result != null)
            m_Icon.sprite = handle.Result;
    }
}
