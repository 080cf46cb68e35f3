/*
 * Fills one medal cell from a config record and keeps it in step with the language, the count and
 * the shared popup index. SetDisplayData may run before or after OnCreated: the icon and phrases
 * are stored first and loaded or registered by whichever comes second. The cells share
 * m_OpenInfoPopup, which holds the index of the open cell, so opening one closes another through
 * the change event.
 */
using System.Globalization;
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Language;
using SOEvents;

namespace Fennick.UI.PlayerProfile;

/// <summary>A profile medal: icon, "x" count (greyed at zero), name, description, effect, and an information popup of which one is open at a time.</summary>
public class SingleMedalRewardDisplay : BaseMedalRewardDisplay
{
    /// <summary>
    /// The keys under which the medal's values are looked up in its config record.
    /// </summary>
    [Serializable]
    public class EnumValues
    {
        public EnumValue m_Icon;
        public EnumValue m_Tracker;
        public EnumValue m_Bonus;
        public EnumValue m_Description;
        public EnumValue m_Name;
    }

    [SerializeField] private IntEvent? m_OpenInfoPopup;
    [SerializeField] private Image? m_Icon;
    [SerializeField] private SceneObject? m_InfoPopup;
    [SerializeField] private Text? m_MedalName;
    [SerializeField] private Text? m_Description;
    [SerializeField] private Text? m_Effect;
    [SerializeField] private Text? m_Count;
    /// <summary>
    /// Comes from the component's own settings, not from the medal record, so it is registered and
    /// unregistered but never reassigned.
    /// </summary>
    [SerializeField] private PhraseId? m_EffectPhrase;
    [SerializeField] private Color m_ZeroImageColor = new(1f, 1f, 1f, 0.35f);
    [SerializeField] private Color m_ZeroTextColor = new(0.6f, 0.6f, 0.6f, 1f);
    [SerializeField] private EnumValues m_Enums = new();

    [NonSerialized] private AssetReferenceValue? m_IconReference;
    [NonSerialized] private PhraseId? m_DescriptionPhrase;
    [NonSerialized] private PhraseId? m_NamePhrase;
    /// <summary>
    /// The normal colours, read from the scene in OnCreated, to which a count above zero returns.
    /// </summary>
    [NonSerialized] private Color m_CountColor;
    [NonSerialized] private Color m_IconColor;
    [NonSerialized] private int m_TrackerValue;
    [NonSerialized] private int m_Bonus;
    [NonSerialized] private bool m_AwakeReceived;
    /// <summary>
    /// The handlers are created on first use and kept, so that registering and unregistering pass
    /// the same delegate without allocating a new one each time.
    /// </summary>
    [NonSerialized] private Action? m_OnDescription;
    [NonSerialized] private Action? m_OnName;
    [NonSerialized] private Action? m_OnEffect;
    [NonSerialized] private Action? m_OnPopupIndex;
    [NonSerialized] private Action<ContentHandle<Sprite>>? m_OnIcon;

    public bool infoOpen => m_InfoPopup != null && m_InfoPopup.activeSelf;

    private Action onDescription => m_OnDescription ??= OnDescriptionChange;
    private Action onName => m_OnName ??= OnNameChange;
    private Action onEffect => m_OnEffect ??= OnEffectChange;
    private Action<ContentHandle<Sprite>> onIcon => m_OnIcon ??= OnIconLoaded;

    protected override void OnCreated()
    {
        m_AwakeReceived = true;
        // Must be read before OnCountChange tints the text and icon, or the grey would be
        // remembered as the normal colour.
        m_CountColor = m_Count != null ? m_Count.color : Color.White;
        m_IconColor = m_Icon != null ? m_Icon.color : Color.White;
        m_IconReference?.LoadAsset(onIcon);
        m_DescriptionPhrase?.Register(onDescription, true);
        m_NamePhrase?.Register(onName, true);
        m_EffectPhrase?.Register(onEffect, true);
        // The assignment happens only if the channel exists, so a null m_OnPopupIndex in
        // OnDestroyed means there is nothing to unregister.
        m_OpenInfoPopup?.Register(m_OnPopupIndex = OnInfoPopupIndexChange);
    }

    protected override void OnDestroyed()
    {
        m_IconReference?.Release(onIcon);
        PhraseId.UnassignAndUnregister(ref m_DescriptionPhrase, onDescription);
        PhraseId.UnassignAndUnregister(ref m_NamePhrase, onName);
        m_EffectPhrase?.Unregister(onEffect);
        if (m_OnPopupIndex != null)
            m_OpenInfoPopup?.Unregister(m_OnPopupIndex);
    }

    public override void SetDisplayData(MetaObject meta, IntEvent? countEvent, int index)
    {
        base.SetDisplayData(meta, countEvent, index);
        // Both numbers are stored before the phrases are assigned, so a callback run by that
        // assignment formats the new values and not those of the previous medal.
        m_TrackerValue = (meta.Get(m_Enums.m_Tracker) as IntValue)?.value ?? 0;
        m_Bonus = (meta.Get(m_Enums.m_Bonus) as IntValue)?.value ?? 0;
        AssetReferenceValue.AssignAndLoad(ref m_IconReference, meta.Get(m_Enums.m_Icon) as AssetReferenceValue, onIcon, m_AwakeReceived);
        PhraseId.AssignAndRegister(ref m_DescriptionPhrase, (meta.Get(m_Enums.m_Description) as PhraseIdValue)?.value, onDescription, m_AwakeReceived, m_AwakeReceived);
        PhraseId.AssignAndRegister(ref m_NamePhrase, (meta.Get(m_Enums.m_Name) as PhraseIdValue)?.value, onName, m_AwakeReceived, m_AwakeReceived);
        // The effect phrase does not change with the medal, so no phrase callback would bring in
        // the new bonus.
        OnEffectChange();
    }

    public override void OnCountChange()
    {
        int count = m_CountEvent != null ? m_CountEvent.value : 0;
        // A negative count is greyed like zero, though the text still shows the number itself.
        bool zero = count <= 0;
        if (m_Count != null)
        {
            m_Count.text = "x" + count.ToString(CultureInfo.InvariantCulture);
            m_Count.color = zero ? m_ZeroTextColor : m_CountColor;
        }
        if (m_Icon != null)
            m_Icon.color = zero ? m_ZeroImageColor : m_IconColor;
    }

    public void OnDescriptionChange()
    {
        if (m_Description != null)
            m_Description.text = Format(m_DescriptionPhrase?.phrase, m_TrackerValue);
    }

    /// <summary>
    /// Runs for a change of language as well as for a new bonus; a missing phrase gives an empty
    /// text.
    /// </summary>
    public void OnEffectChange()
    {
        if (m_Effect != null)
            m_Effect.text = Format(m_EffectPhrase?.phrase, m_Bonus);
    }

    public void OnNameChange()
    {
        if (m_MedalName != null)
            m_MedalName.text = m_NamePhrase?.phrase ?? string.Empty;
    }

    /// <summary>A second tap on the open cell closes its popup; a tap on another cell moves it there.</summary>
    public void OpenInfo()
    {
        // With cell 4 open, a tap on 4 writes -1 and a tap on 2 writes 2. In both cases the change
        // event lets cell 4 hide its popup.
        if (m_OpenInfoPopup != null)
            m_OpenInfoPopup.value = m_OpenInfoPopup.value == m_Index ? -1 : m_Index;
    }

    /// <summary>
    /// Without the shared channel the popup is kept closed.
    /// </summary>
    public void OnInfoPopupIndexChange() => m_InfoPopup?.SetActive(m_OpenInfoPopup != null && m_OpenInfoPopup.value == m_Index);

    private void OnIconLoaded(ContentHandle<Sprite> handle)
    {
        // A load without a result leaves the current sprite in place.
        if (m_Icon != null && handle.Result != null)
            m_Icon.sprite = handle.Result;
    }

    // Phrases are content: a broken placeholder shows the phrase as it is, with a logged error, never a thrown frame.
    private string Format(string? phrase, int value)
    {
        if (string.IsNullOrEmpty(phrase))
            return string.Empty;
        try
        {
            // The number fills {0}: "Find {0} gold" with 5 gives "Find 5 gold". A phrase without a
            // placeholder comes back unchanged, while {1} or an unclosed brace throws and lands in
            // the catch.
            return string.Format(CultureInfo.CurrentCulture, phrase, value);
        }
        catch (FormatException)
        {
            Log.Error($"SingleMedalRewardDisplay::Format the phrase \"{phrase}\" is no format with one placeholder", this);
            return phrase;
        }
    }
}
