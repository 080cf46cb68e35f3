using Engine;
using Engine.UI;
using Fennick.Configs.Containers;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The trait screen of one nation: one button per trait and the spawn slider, which ranges from minus the short-range
/// trait's level to plus the long-range trait's level. A changed spawn value is stored at once and sent when the
/// screen closes or shows another nation.
/// </summary>
public class TraitSelection : SceneComponent
{
    [SerializeField] private IntEvent m_CurrentNation;
    [SerializeField] private StringEvent? m_CurrentTrait;
    [SerializeField] private TraitSave m_TraitSave;
    [SerializeField] private MetaObjectContainerContainer m_TraitsBase;
    [SerializeField] private TraitButton[] m_AllTraits = System.Array.Empty<TraitButton>();
    [SerializeField] private TraitButton[] m_NationTraits = System.Array.Empty<TraitButton>();
    [SerializeField] private Slider? m_Slider;
    [SerializeField] private Image? m_LongFill;
    [SerializeField] private Image? m_ShortFill;
    [SerializeField] private int m_ShortRangeID;
    [SerializeField] private int m_LongRangeID;

    [NonSerialized] private TraitInfo? m_LongTrait;
    [NonSerialized] private TraitInfo? m_ShortTrait;
    [NonSerialized] private bool m_SliderChanged;
    [NonSerialized] private int m_ChangedSpawn;
    [NonSerialized] private int m_Nation = -1;
    [NonSerialized] private string? m_LastSelectedTrait;
    [NonSerialized] private Action<int>? m_OnRangeLevel;
    [NonSerialized] private Action? m_OnTrait;

    private Action<int> onRangeLevel => m_OnRangeLevel ??= _ => UpdateFills();
    private Action onTrait => m_OnTrait ??= () => m_LastSelectedTrait = m_CurrentTrait?.value;

    public bool sliderChanged => m_SliderChanged;

    protected override void OnEnable() => SetupAllTraits();

    protected override void OnDisable()
    {
        SendSpawn();
        Unfollow();
    }

    /// <summary>Shows the current nation's traits and its spawn value; a change pending for the nation shown before is sent first.</summary>
    public void SetupAllTraits()
    {
        SendSpawn();
        Unfollow();
        foreach (var button in m_AllTraits)
            button?.sceneObject.SetActive(false);

        int nation = m_CurrentNation?.value ?? 0;
        var traits = m_TraitsBase != null && nation >= 0 && nation < m_TraitsBase.length ? m_TraitsBase[nation] : null;
        int count = 0;
        if (traits?.data != null)
        {
            foreach (var trait in traits.data)
            {
                if (trait == null)
                    continue;
                if (count >= m_NationTraits.Length)
                {
                    Log.Error($"TraitSelection::SetupAllTraits nation {nation} has more traits than the screen's {m_NationTraits.Length} buttons", this);
                    break;
                }
                if (!TraitIds.TryParse(trait.name, out int id))
                {
                    Log.Error($"TraitSelection::SetupAllTraits trait {trait.name} of nation {nation} is not named by a number", this);
                    continue;
                }
                var button = m_NationTraits[count++];
                button.sceneObject.SetActive(true);
                button.SetData(trait);
                button.SetTraitInfo(m_TraitSave.FindOrCreate(id));
            }
        }
        if (count > 0)
            m_NationTraits[0].OnSelected();

        m_SliderChanged = false;
        m_Nation = nation;
        m_LongTrait = m_TraitSave.FindOrCreate(m_LongRangeID);
        m_ShortTrait = m_TraitSave.FindOrCreate(m_ShortRangeID);
        if (m_Slider != null)
            m_Slider.value = GetSpawn(m_Nation);

        int last = -1;
        if (m_LastSelectedTrait != null && traits?.data != null)
        {
            for (int i = 0, shown = 0; i < traits.data.Length && shown < count; i++)
            {
                if (traits.data[i] == null || !TraitIds.TryParse(traits.data[i].name, out _))
                    continue;
                if (string.Equals(traits.data[i].name, m_LastSelectedTrait, StringComparison.Ordinal))
                {
                    last = shown;
                    break;
                }
                shown++;
            }
        }
        if (count > 0)
            m_NationTraits[last < 0 ? 0 : last].OnSelected();

        UpdateFills();
        m_LongTrait.Register(onRangeLevel);
        m_ShortTrait.Register(onRangeLevel);
        m_CurrentTrait?.Register(onTrait);
    }

    /// <summary>Bound to the slider: keeps it within the range traits' levels, in whole steps, and stores a changed value.</summary>
    public void OnSpawnSliderChanged(float newValue)
    {
        float low = -(m_ShortTrait?.lvl ?? 0);
        float high = m_LongTrait?.lvl ?? 0;
        int value = (int)System.Math.Clamp(newValue, low, high);
        m_Slider?.SetValueWithoutNotify(value);
        if (value == GetSpawn(m_Nation) || !HasSpawn(m_Nation))
            return;
        m_TraitSave.SetSpawn(m_Nation, value);
        m_ChangedSpawn = value;
        m_SliderChanged = true;
    }

    private void SendSpawn()
    {
        if (!m_SliderChanged)
            return;
        m_SliderChanged = false;
        // the slider's own value: a document that arrived since (the answer of a purchase) rewrote the saved one
        int value = m_ChangedSpawn;
        if (HasSpawn(m_Nation))
            m_TraitSave.SetSpawn(m_Nation, value);
        VarnexSetSpawnTrait.Send(new VarnexSetSpawnTrait.RequestData((ENationType)m_Nation, value), new VarnexSetSpawnTrait.Delta((ENationType)m_Nation, value));
    }

    private void Unfollow()
    {
        m_LongTrait?.Unregister(onRangeLevel);
        m_ShortTrait?.Unregister(onRangeLevel);
        m_CurrentTrait?.Unregister(onTrait);
    }

    private void UpdateFills()
    {
        float max = m_Slider != null && m_Slider.maxValue > 0 ? m_Slider.maxValue : 1f;
        if (m_LongFill != null)
            m_LongFill.fillAmount = 1f - (m_LongTrait?.lvl ?? 0) / max;
        if (m_ShortFill != null)
            m_ShortFill.fillAmount = 1f - (m_ShortTrait?.lvl ?? 0) / max;
    }

    // before the first document there are no spawn values: the slider stays at 0 and nothing is stored
    private bool HasSpawn(int nation) => m_TraitSave != null && nation >= 0 && nation < m_TraitSave.m_SpawnSave.Length;

    private int GetSpawn(int nation) => HasSpawn(nation) ? m_TraitSave.GetSpawn(nation) : 0;
}
