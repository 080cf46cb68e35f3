/*
 * Keeps a chosen index into a list of options, mirrors that option in a caption, and builds a
 * pop-up list on demand. A click leads to Show, which creates a blocker layer and a clone of the
 * template with one toggle per option. Choosing a toggle calls OnSelectItem, which closes the list
 * and then goes through Set, where the index is clamped, the caption redrawn and listeners told.
 * Hide destroys both pop-up objects and also runs when the control is disabled.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Picks one of a list of options. Clicking it shows a list made from its template (an inactive child holding a content
/// rectangle with one <see cref="Toggle"/> item, whose <see cref="itemText"/> and <see cref="itemImage"/> show an option),
/// drawn over everything; choosing an item, or clicking outside the list, closes it.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>
    /// The list's canvas sorts at 30000 and the blocker's at 29999.
    /// </summary>
    public const int ListSortingOrder = 30000;

    [Serializable]
    public class OptionData
    {
        public string m_Text = "";
        public Sprite? m_Image;

        public OptionData()
        {
        }

        public OptionData(string text, Sprite? image = null)
        {
            m_Text = text ?? "";
            m_Image = image;
        }

        public string text
        {
            get => m_Text;
            set => m_Text = value ?? "";
        }

        public Sprite? image
        {
            get => m_Image;
            set => m_Image = value;
        }
    }

    [SerializeField] private RectTransform? m_Template;
    [SerializeField] private Text? m_CaptionText;
    [SerializeField] private Image? m_CaptionImage;
    [SerializeField] private Text? m_ItemText;
    [SerializeField] private Image? m_ItemImage;
    [SerializeField] private int m_Value;
    [SerializeField] private List<OptionData> m_Options = new();
    [SerializeField] private ResponseList<int> m_OnValueChanged = new();

    /// <summary>
    /// The open list and its blocker: Show fills both fields, Hide destroys the objects and sets
    /// both back to null.
    /// </summary>
    private SceneObject? m_List;
    private SceneObject? m_Blocker;

    public RectTransform? template
    {
        get => m_Template;
        set => m_Template = value;
    }

    public Text? captionText
    {
        get => m_CaptionText;
        set
        {
            m_CaptionText = value;
            RefreshShownValue();
        }
    }

    public Image? captionImage
    {
        get => m_CaptionImage;
        set
        {
            m_CaptionImage = value;
            RefreshShownValue();
        }
    }

    public Text? itemText
    {
        get => m_ItemText;
        set => m_ItemText = value;
    }

    public Image? itemImage
    {
        get => m_ItemImage;
        set => m_ItemImage = value;
    }

    public List<OptionData> options
    {
        // Hands out the live list: adding to it directly does not redraw the caption, so call
        // RefreshShownValue afterwards.
        get => m_Options;
        set
        {
            m_Options = value ?? new List<OptionData>();
            RefreshShownValue();
        }
    }

    public ResponseList<int> onValueChanged
    {
        get => m_OnValueChanged;
        set => m_OnValueChanged = value ?? new ResponseList<int>();
    }

    /// <summary>The chosen option's index, kept within the options; setting it runs the value-changed list on a change.</summary>
    public int value
    {
        get => m_Value;
        set => Set(value, true);
    }

    public bool IsExpanded => m_List is not null && m_List;

    public void SetValueWithoutNotify(int input) => Set(input, false);

    public void AddOptions(IEnumerable<string> texts)
    {
        m_Options.AddRange(texts.Select(static t => new OptionData(t)));
        // The caption may change though the index does not: with index 0 and no options it was
        // blank, and now it shows the first one.
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> items)
    {
        m_Options.AddRange(items.Where(static o => o is not null));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        m_Options.Clear();
        // Written to the field directly, so the value-changed listeners do not run.
        m_Value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option's text and image in the caption.</summary>
    public void RefreshShownValue()
    {
        // The index is checked again because the option list can be replaced or edited without
        // passing through Set. Out of range gives a null option, which blanks the text and turns
        // the image off.
        var option = m_Value >= 0 && m_Value < m_Options.Count ? m_Options[m_Value] : null;
        if (m_CaptionText is not null && m_CaptionText)
        {
            m_CaptionText.text = option?.m_Text ?? "";
        }
        if (m_CaptionImage is not null && m_CaptionImage)
        {
            m_CaptionImage.sprite = option?.m_Image;
            m_CaptionImage.enabled = option?.m_Image is not null;
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left)
        {
            Show();
        }
    }

    /// <summary>Opens the list, when the dropdown is interactable and has a template with a toggle item.</summary>
    public void Show()
    {
        // This and the two checks below come before anything is created, so a refused call leaves
        // no blocker or half-built list behind.
        if (!IsActive() || !IsInteractable() || IsExpanded)
        {
            return;
        }
        if (m_Template is null || !m_Template)
        {
            Log.Error($"Dropdown::Show {name} has no template");
            return;
        }
        var itemToggle = m_Template.sceneObject.GetComponentInChildren<Toggle>(true);
        if (itemToggle is null)
        {
            Log.Error($"Dropdown::Show the template of {name} has no toggle item");
            return;
        }
        var rootCanvas = GetComponentInParent<Canvas>()?.rootCanvas;
        m_Blocker = CreateBlocker(rootCanvas);

        // The clone shares the template's parent, and the template itself stays unchanged for the
        // next opening.
        var list = EngineObject.Instantiate(m_Template.sceneObject, m_Template.parentInternal);
        list.name = "Dropdown List";
        list.SetActive(true);
        var canvas = list.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = ListSortingOrder;
        m_List = list;

        var listItem = list.GetComponentInChildren<Toggle>(true)!;
        var itemRect = listItem.rectTransform;
        var contentRect = itemRect.parentInternal as RectTransform;
        // The item text and image fields point into the template, not into the clone. Their paths
        // below the template's toggle are taken here and looked up again inside each new item.
        var itemTextPath = PathBelow(itemToggle.sceneObject, m_ItemText?.sceneObject);
        var itemImagePath = PathBelow(itemToggle.sceneObject, m_ItemImage?.sceneObject);
        var height = itemRect.rect.height;
        var first = itemRect.anchoredPosition;
        // The clone's own toggle serves only as the pattern for the rows; left active, it would
        // show as an extra one.
        listItem.sceneObject.SetActive(false);
        for (var i = 0; i < m_Options.Count; i++)
        {
            // A for loop has one variable shared by all its closures. Without this copy every
            // listener would see the final i, which equals the option count.
            var index = i;
            var item = EngineObject.Instantiate(listItem, contentRect);
            item.name = $"Item {i}: {m_Options[i].m_Text}";
            item.sceneObject.SetActive(true);
            // Rows go downwards: with a height of 20 and a first Y of -10, they sit at -10, -30
            // and -50.
            item.rectTransform.anchoredPosition = first - new Vector2(0f, height * i);
            item.SetIsOnWithoutNotify(i == m_Value);
            if (Find(item.transform, itemTextPath)?.sceneObject.GetComponent<Text>() is { } text)
            {
                text.text = m_Options[i].m_Text;
            }
            if (Find(item.transform, itemImagePath)?.sceneObject.GetComponent<Image>() is { } image)
            {
                image.sprite = m_Options[i].m_Image;
                image.enabled = m_Options[i].m_Image is not null;
            }
            // Added after the initial state is set. The toggle's new state is ignored, so
            // switching off the row already chosen also selects it and closes the list.
            item.onValueChanged.AddListener(_ => OnSelectItem(index));
        }
        if (contentRect is not null)
        {
            // Space kept above the first row, added once to the rows' total height. With a content
            // yMax of 0, an item Y of -15 and an item yMax of 10, it is 5; three rows of 20 then
            // give 65. A negative gap counts as 0.
            var top = contentRect.rect.yMax - (itemRect.anchoredPosition.Y + itemRect.rect.yMax);
            contentRect.sizeDelta = new Vector2(contentRect.sizeDelta.X, MathF.Max(0f, top) + height * m_Options.Count);
        }
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        // Each object is tested on its own, so calling this with no list open does nothing.
        if (m_List is not null && m_List)
        {
            EngineObject.DestroyImmediate(m_List);
        }
        if (m_Blocker is not null && m_Blocker)
        {
            EngineObject.DestroyImmediate(m_Blocker);
        }
        m_List = null;
        m_Blocker = null;
    }

    private void OnSelectItem(int index)
    {
        // Closing first means value-changed listeners already find IsExpanded false.
        Hide();
        value = index;
    }

    private void Set(int input, bool notify)
    {
        // With three options, 7 becomes 2 and -1 becomes 0. The empty case is split off because
        // Math.Clamp throws when the maximum, here -1, is below the minimum.
        var v = m_Options.Count == 0 ? 0 : Math.Clamp(input, 0, m_Options.Count - 1);
        if (v == m_Value)
        {
            // The option at the same index may have new text or a new image, so the caption is
            // redrawn even though no listener runs.
            RefreshShownValue();
            return;
        }
        // Stored and drawn before the listeners run, so they read the new value.
        m_Value = v;
        RefreshShownValue();
        if (notify)
        {
            m_OnValueChanged.Invoke(v);
        }
    }

    // a transparent full-screen layer just under the list: a click on it closes the list
    private SceneObject CreateBlocker(Canvas? rootCanvas)
    {
        var blocker = new SceneObject("Blocker", typeof(RectTransform));
        var rt = (RectTransform)blocker.transform;
        if (rootCanvas is not null)
        {
            rt.SetParent(rootCanvas.transform, false);
        }
        // Anchors at the parent's corners with zero size and offset make the layer fill its
        // parent.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        var canvas = blocker.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = ListSortingOrder - 1;
        blocker.AddComponent<Image>().color = Color.Clear;
        blocker.AddComponent<Button>().onClick.AddListener(Hide);
        return blocker;
    }

    /// <summary>
    /// Climbs from the target to the root, collecting names, then reverses them. A "Label" inside
    /// "Row" inside the root gives "Row/Label"; the root's own name is left out. The root itself
    /// gives an empty path, and a target outside it gives null.
    /// </summary>
    private static string? PathBelow(SceneObject root, SceneObject? target)
    {
        if (target is null)
        {
            return null;
        }
        var parts = new List<string>();
        for (var t = target.transform; t is not null; t = t.parentInternal)
        {
            if (ReferenceEquals(t.sceneObject, root))
            {
                parts.Reverse();
                return string.Join('/', parts);
            }
            parts.Add(t.sceneObject.name);
        }
        return null;
    }

    /// <summary>
    /// A null path finds nothing, while an empty one means the component sits on the item itself.
    /// </summary>
    private static Transform? Find(Transform root, string? path) => path is null ? null : path.Length == 0 ? root : root.Find(path);

    protected override void OnDisable()
    {
        // The blocker hangs under the root canvas, not under this control, so it would stay on
        // screen if it were not destroyed here.
        Hide();
        base.OnDisable();
    }
}
