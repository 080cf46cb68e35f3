/*
 * Loads a nation's character by content key, places it in the scene and keeps its look in step
 * with the selected nation. CreateCharacterImage starts the load, or leaves it to OnEnable while
 * the entry is disabled; OnLoaded builds the model, and ApplySelection restyles it on later
 * selection events. The model and its content handle live together: DropCharacter gives up both
 * before a new load and on destroy, while disabling keeps them and only stops listening to the
 * selection.
 */
using Engine;
using Engine.Content;
using Fennick.Configs;
using Fennick.MainMenu;
using Fennick.UI.Elements;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>One entry of the nation-choice screen: the nation's character, in its selected or unselected look.</summary>
public class NationSelection : SceneComponent
{
    [SerializeField] private string m_AdressablePrefix = string.Empty;
    [SerializeField] private CustomConfigAssetEvent? m_SelectedUnlockedNation;
    [SerializeField] private CustomConfigAsset? m_NationId;
    [SerializeField] private CharacterSelectionState? m_Selected;
    [SerializeField] private CharacterSelectionState? m_Unselected;
    [SerializeField] private StringEvent? m_NationToSelect;
    [SerializeField] private Transform? m_CharacterParent;
    [SerializeField] private EnumType? m_Enation;
    [SerializeField] private SOEvent? m_LoadFinished;

    [NonSerialized] private string m_Nation = string.Empty;
    [NonSerialized] private SceneObject? m_Character;
    [NonSerialized] private CharacterHandler? m_CharacterHandler;
    [NonSerialized] private ContentHandle<SceneObject> m_Handle;
    /// <summary>
    /// Marks a request made while disabled. Several such requests end in one load, for the nation
    /// named last, because m_Nation is overwritten each time.
    /// </summary>
    [NonSerialized] private bool m_Sheduled;
    [NonSerialized] private bool m_Enabled;
    [NonSerialized] private Action? m_OnSelection;
    [NonSerialized] private Action<ContentHandle<SceneObject>>? m_OnLoaded;

    internal SceneObject? character => m_Character;

    /// <summary>
    /// Counts load attempts, including those whose key is not found.
    /// </summary>
    internal int creations { get; private set; }

    protected override void OnEnable()
    {
        m_Enabled = true;
        if (m_Sheduled)
        {
            // carried out once: a later enable without a new request keeps the model
            m_Sheduled = false;
            Create();
        }
        m_SelectedUnlockedNation?.Register(m_OnSelection ??= ApplySelection);
        // The selection may have changed while this entry was not registered, so it is read
        // afresh.
        ApplySelection();
    }

    protected override void OnDisable()
    {
        m_Enabled = false;
        if (m_OnSelection != null)
            m_SelectedUnlockedNation?.Unregister(m_OnSelection);
    }

    protected override void OnDestroy() => DropCharacter();

    public void CreateCharacterImage(string nation)
    {
        m_Nation = nation ?? string.Empty;
        if (m_Enabled)
            Create();
        else
            m_Sheduled = true;
    }

    private void Create()
    {
        creations++;
        // Has to come before the load: it releases and resets m_Handle, and run afterwards it
        // would throw away the handle just obtained.
        DropCharacter();
        // the key is prefix + nation, looked up in the catalogue only
        m_Handle = ContentKeys.LoadAssetAsync<SceneObject>(m_AdressablePrefix + m_Nation);
        if (m_Handle.IsValid())
            m_Handle.Completed += m_OnLoaded ??= OnLoaded;
        else
            NotFound();
    }

    private void OnLoaded(ContentHandle<SceneObject> handle)
    {
        // A completion for a handle that has since been replaced must not build a model for the
        // old nation.
        if (handle != m_Handle)
            return;
        if (handle.Status != ContentStatus.Succeeded || handle.Result == null)
        {
            NotFound();
            return;
        }
        int index = m_Enation?.IndexOf(m_Nation, true) ?? -1;
        // Runs before the new character is created, so index displays inside that character are
        // not reached by this loop.
        foreach (var display in GetComponentsInChildren<IIndex>(true))
            display.SetIndex(index);
        GetComponent<PositionAnimator>()?.Initialize();
        m_Character = SceneObject.Instantiate(handle.Result, m_CharacterParent ?? transform);
        m_CharacterHandler = m_Character.GetComponent<CharacterHandler>();
        m_LoadFinished?.Raise();
        if (m_CharacterHandler != null)
        {
            // Selection events that came during the load found no handler to restyle, so the new
            // model gets its first look here.
            m_CharacterHandler.state = IsSelected() ? m_Selected! : m_Unselected!;
            m_CharacterHandler.ForceFinish();
        }
    }

    private void NotFound() =>
        Log.Error("Asset in adressables with name " + m_AdressablePrefix + m_Nation + " not found. Were the prefabs not included?");

    private bool IsSelected() => m_NationId != null && ReferenceEquals(m_SelectedUnlockedNation?.value, m_NationId);

    private void ApplySelection()
    {
        bool selected = IsSelected();
        if (m_CharacterHandler != null)
            m_CharacterHandler.state = selected ? m_Selected! : m_Unselected!;
        // Losing the selection publishes nothing, so the channel keeps the last selected entry's
        // nation.
        if (selected)
            m_NationToSelect?.SetValue(m_Nation);
    }

    private void DropCharacter()
    {
        // The instance goes before the handle of the asset it was made from, so the asset is not
        // released under a live model.
        if (m_Character != null)
            SceneObject.Destroy(m_Character);
        m_Character = null;
        m_CharacterHandler = null;
        if (m_Handle.IsValid())
        {
            // Unsubscribing first keeps a load still in progress from calling back after the drop.
            if (m_OnLoaded != null)
                m_Handle.Completed -= m_OnLoaded;
            ContentKeys.Release(m_Handle);
        }
        // Reset so that a second drop, for example on destroy, does not release the same handle
        // again.
        m_Handle = default;
    }
}
