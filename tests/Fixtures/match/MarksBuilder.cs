/*
 * Sets up enemy marks for tests as two separate roots: one with the object pool and its handler,
 * one with the canvas for the edge arrows. Build makes each root inactive, fills in its components
 * and only then activates it, so they start with their references in place. Template makes the
 * single mark that the pool is given to copy, and Square supplies a picture when the caller has
 * none. WireInto then passes the finished handler and arrow container to the view under test.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Fennick.UI.PlayerControl;

namespace Fennick.TestFixtures.Match;

/// <summary>
/// The marks as the match scene has them, built in code: a pool of mark objects (a one-unit sprite with its fill
/// material, its animator, fill and controller) under a handler, and the edge arrows of marked enemies on an overlay canvas.
/// </summary>
public sealed class MarksBuilder
{
    /// <summary>
    /// Build's marks use these two durations, so a test can step time by the constants and need not
    /// repeat the numbers.
    /// </summary>
    public const float AnimationDuration = 0.3f;
    public const float AppearDuration = 0.25f;
    public static readonly Color MarkColor = new(1f, 0.35f, 0.1f, 1f);
    public static readonly Color ArrowColor = new(1f, 0.82f, 0.1f, 1f);

    public MarksHandler handler = null!;
    public SceneObjectPool pool = null!;
    public SceneObject template = null!;
    public MarkIndicatorContainer indicators = null!;
    public SceneObject canvas = null!;

    /// <param name="sprite">The mark's picture; a plain square of one unit without one.</param>
    public static MarksBuilder Build(Camera? camera, Sprite? sprite = null, float sizeRelativeToScreen = 0.1f, int poolSize = 16)
    {
        var built = new MarksBuilder();
        var root = new SceneObject("Marks");
        root.SetActive(false);
        // The template is not placed under the root and stays inactive; it is a third loose object
        // beside the two roots when cleaning up.
        built.template = Template(sprite, sizeRelativeToScreen);
        built.pool = root.AddComponent<SceneObjectPool>();
        built.pool.m_Container = root.transform;
        built.pool.m_ObjectTemplate = built.template;
        built.pool.m_BufferSize = poolSize;
        built.handler = root.AddComponent<MarksHandler>();
        built.handler.m_Pool = built.pool;
        // The exclamation mark only quiets the compiler: a null camera is passed on as null.
        built.handler.m_Camera = camera!;
        root.SetActive(true);

        var canvasObject = new SceneObject("MarkArrows", typeof(RectTransform));
        canvasObject.SetActive(false);
        canvasObject.AddComponent<Canvas>();
        built.canvas = canvasObject;
        var arrow = new SceneObject("Arrow", typeof(RectTransform));
        var rect = (RectTransform)arrow.transform;
        rect.SetParent(canvasObject.transform, false);
        // Both anchors are at the canvas centre, so sizeDelta is the arrow's full size and its
        // position counts from the middle of the screen.
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(18f, 28f);
        arrow.SetActive(false);
        var image = arrow.AddComponent<Image>();
        image.color = ArrowColor;
        image.raycastTarget = false;
        HudBuilder.Wire(arrow.AddComponent<MarkIndicator>(), "m_IndicatorImage", image);
        built.indicators = canvasObject.AddComponent<MarkIndicatorContainer>();
        HudBuilder.Wire(built.indicators, "m_Camera", camera);
        HudBuilder.Wire(built.indicators, "m_IndicatorTemplate", arrow);
        HudBuilder.Wire(built.indicators, "m_Container", canvasObject.transform);
        canvasObject.SetActive(true);
        return built;
    }

    /// <summary>
    /// Makes a new texture on each call. The pivot is the middle of the picture, so the mark is
    /// centred on its position.
    /// </summary>
    public static Sprite Square()
    {
        var texture = new Texture2D(100, 100);
        return Sprite.Create(texture, new Rect(0f, 0f, 100f, 100f), new Vector2(0.5f, 0.5f));
    }

    private static SceneObject Template(Sprite? sprite, float sizeRelativeToScreen)
    {
        var mark = new SceneObject("Mark");
        mark.SetActive(false);
        var renderer = mark.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite ?? Square();
        renderer.color = MarkColor;
        // Each template gets its own material, so fill values written to it do not leak into marks
        // from another Build call.
        var material = new Material { name = "MarkFill", lit = false };
        // The material's values start at zero while the fill component below holds alphas of 0.3
        // and 1, so a value other than zero shows that something has written to the material.
        material.SetFloat(MarkFill.FillProgressProperty, 0f);
        material.SetFloat(MarkFill.MinAlphaProperty, 0f);
        material.SetFloat(MarkFill.MaxAlphaProperty, 0f);
        renderer.sharedMaterial = material;
        var animator = mark.AddComponent<Animator>();
        var fill = mark.AddComponent<MarkFill>();
        fill.m_Renderer = renderer;
        fill.m_AnimationDuration = AnimationDuration;
        fill.m_MinAlpha = 0.3f;
        fill.m_MaxAlpha = 1f;
        var controller = mark.AddComponent<MarkController>();
        // Both heights clear the head of a character from CharacterTemplates, whose head box ends
        // at 2.125.
        controller.m_OffsetsFromSlot = [new Vector3(0f, 2.3f, 0f), new Vector3(0f, 2.2f, 0f)];
        controller.m_Renderer = renderer;
        controller.m_Animator = animator;
        controller.m_MarkSizeRelativeToScreen = sizeRelativeToScreen;
        controller.m_AppearDuration = AppearDuration;
        controller.m_MinScale = 0.01f;
        controller.m_DirectionOffset = 0f;
        return mark;
    }

    /// <summary>Hands the marks to a match view and a competitor display, as the scene's references do.</summary>
    public void WireInto(MatchView view, CompetitorsController? competitors = null)
    {
        view.m_Marks = handler;
        view.m_MarkIndicators = indicators;
        // The competitor display gets the same handler as the view, so both act on one set of
        // marks; without a display this step is skipped.
        if (competitors != null)
            competitors.m_MarksHandler = handler;
    }
}
