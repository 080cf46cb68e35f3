/*
 * Puts the match score panel together by hand as a tree of scene objects. Build makes an inactive
 * panel, hangs two total lines and three event lines on it through Line, then wires the animators
 * into the controller and the controller into the score. Only after that does it activate the
 * panel, so the components go live with their fields set. Configurations, phrases and animator
 * controllers are looked up by name in the given assets, so those names must agree with the loaded
 * content.
 */
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.UI.Elements;
using Fennick.UI.PlayerControl;

namespace Fennick.TestFixtures.Match;

/// <summary>
/// A score panel as the match scene holds it, made from the loaded content: its configurations, phrases and line
/// animations, a total and three lines of text under a point of the given canvas.
/// </summary>
public sealed class ScorePanelBuilder
{
    public required Score score { get; init; }

    public required ScoreAnimationController controller { get; init; }

    public required ScoreAnimator total { get; init; }

    public required ScoreChangeAnimator lines { get; init; }

    public static ScorePanelBuilder Build(Transform parent, AssetDatabase assets, float iterationDuration = 0.6f)
    {
        var panel = new SceneObject("ScorePanel", typeof(RectTransform));
        // Components are added first and get their fields afterwards, so the panel stays inactive
        // until the last field is assigned. New wiring belongs before the SetActive(true) at the
        // end.
        panel.SetActive(false);
        panel.transform.SetParent(parent, false);
        var rect = (RectTransform)panel.transform;
        // Anchored to the centre of the parent but pivoted on its own top edge, so the panel hangs
        // downwards: its top lies at -20 and, with a height of 120, its bottom at -140.
        rect.anchorMin = rect.anchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
        rect.pivot = new System.Numerics.Vector2(0.5f, 1f);
        rect.anchoredPosition = new System.Numerics.Vector2(0f, -20f);
        rect.sizeDelta = new System.Numerics.Vector2(300f, 120f);
        var total = panel.AddComponent<ScoreAnimator>();
        // Both total lines get the same place, size and colour, so they lie on top of each other;
        // the alpha of their separate canvas groups decides which one is seen.
        total.m_Animator1 = Line(panel, "Total1", assets, "ScoreTotalController", 0f, 22, new Color(1f, 0.84f, 0.37f, 1f), out total.m_TextField1);
        total.m_Animator2 = Line(panel, "Total2", assets, "ScoreTotalController", 0f, 22, new Color(1f, 0.84f, 0.37f, 1f), out total.m_TextField2);
        var lines = panel.AddComponent<ScoreChangeAnimator>();
        // the lines below the total, as in the match scene: their animation moves them down from there
        var lineRoot = new SceneObject("Lines", typeof(RectTransform));
        lineRoot.transform.SetParent(panel.transform, false);
        var lineRect = (RectTransform)lineRoot.transform;
        lineRect.anchorMin = lineRect.anchorMax = new System.Numerics.Vector2(0.5f, 1f);
        lineRect.pivot = new System.Numerics.Vector2(0.5f, 1f);
        // A total line is 22 + 8 = 30 high from the panel's top, so -32 leaves a gap of 2 below
        // it.
        lineRect.anchoredPosition = new System.Numerics.Vector2(0f, -32f);
        lineRect.sizeDelta = new System.Numerics.Vector2(300f, 90f);
        lines.m_ScoreTexts = new ScoreChangeAnimator.ScoreComponents[3];
        var phrases = assets.Find<PhraseIdContainer>("ScoreLinePhrases");
        for (int i = 0; i < 3; i++)
        {
            var slot = new ScoreChangeAnimator.ScoreComponents();
            slot.m_Animator = Line(lineRoot, "Line" + i, assets, "ScoreLineController", 0f, 16, Color.White, out slot.m_TextField);
            var display = slot.m_Animator.sceneObject.AddComponent<PhraseContainerIndexDisplay>();
            Set(display, "m_Phrases", phrases);
            Set(display, "m_Text", slot.m_TextField);
            slot.m_PhraseDisplay = display;
            // Stored only once it is filled: if ScoreComponents is a struct, the array takes a
            // copy, and fields set later would not reach it.
            lines.m_ScoreTexts[i] = slot;
        }
        var controller = panel.AddComponent<ScoreAnimationController>();
        controller.m_Score = total;
        controller.m_ScoreChange = lines;
        controller.m_IterationDuration = iterationDuration;
        controller.m_AppearDuration = 0.25f;
        controller.m_HideScore = assets.Find<SOEvents.SOEvent>("HideScore")!;
        // One entry for each enum value, so a new mask offset gets an entry without a change here,
        // but with phrase 0 until Phrase has a case for it.
        controller.m_ScoringAnimationData = Enum.GetValues<ScoreMaskUtils.MaskOffsets>()
            .Select(m => new ScoreAnimationController.ScoreAnimationData { m_MaskOffset = m, m_PhraseIndex = Phrase(m), m_TextColor = new Color(1f, 0.6f, 0.45f, 1f) }).ToArray();
        // These indices carry on where Phrase stops at 10: 11 and 12 for combos, 13 to 15 for
        // special objects. A phrase inserted earlier in the content's table shifts them as well.
        controller.m_ComboAnimationData = [new() { m_PhraseIndex = 11 }, new() { m_PhraseIndex = 12 }];
        controller.m_SpecialObjectAnimationData = [new() { m_PhraseIndex = 13 }, new() { m_PhraseIndex = 14 }, new() { m_PhraseIndex = 15 }];
        var score = panel.AddComponent<Score>();
        score.m_Animation = controller;
        score.m_PlayerStatisticsData = assets.Find<PlayerStatisticsData>("PlayerStatistics")!;
        score.m_ScoringConfig = assets.Find<ScoringConfig>("MatchScoring")!;
        score.m_UnderlevelScoringConfig = assets.Find<ScoringConfig>("MatchScoringUnderlevel")!;
        score.m_BattleMedalsConfig = assets.Find<BattleMedalsConfig>("BattleMedals")!;
        panel.SetActive(true);
        return new ScorePanelBuilder { score = score, controller = controller, total = total, lines = lines };
    }

    // the content's phrase of each event, in the order of its phrase table
    private static int Phrase(ScoreMaskUtils.MaskOffsets mask) => mask switch
    {
        ScoreMaskUtils.MaskOffsets.Headshots => 1,
        ScoreMaskUtils.MaskOffsets.Spottings => 2,
        ScoreMaskUtils.MaskOffsets.Assists => 3,
        ScoreMaskUtils.MaskOffsets.BodyshotKill => 4,
        ScoreMaskUtils.MaskOffsets.HeadshotKill => 5,
        ScoreMaskUtils.MaskOffsets.MarkKill => 6,
        ScoreMaskUtils.MaskOffsets.FastKill => 7,
        ScoreMaskUtils.MaskOffsets.Revenge => 8,
        ScoreMaskUtils.MaskOffsets.CoverKill => 9,
        ScoreMaskUtils.MaskOffsets.Death => 10,
        _ => 0,
    };

    /// <summary>
    /// Makes one text line at the top edge of the given parent, moved by below, and returns its
    /// animator, with the text in the out parameter so that a caller can store both in one
    /// statement. The height follows the font size: 16 gives 24.
    /// </summary>
    private static Animator Line(SceneObject panel, string name, AssetDatabase assets, string controller, float below, int size, Color color, out Text text)
    {
        var line = new SceneObject(name, typeof(RectTransform));
        line.transform.SetParent(panel.transform, false);
        var rect = (RectTransform)line.transform;
        rect.anchorMin = rect.anchorMax = new System.Numerics.Vector2(0.5f, 1f);
        rect.pivot = new System.Numerics.Vector2(0.5f, 1f);
        rect.anchoredPosition = new System.Numerics.Vector2(0f, below);
        rect.sizeDelta = new System.Numerics.Vector2(300f, size + 8);
        var group = line.AddComponent<CanvasGroup>();
        // The line starts invisible, and nothing in this class raises the alpha again; that is
        // left to whatever drives the line, such as its animator controller.
        group.alpha = 0f;
        var animator = line.AddComponent<Animator>();
        animator.controller = assets.Find<AnimatorController>(controller)!;
        text = line.AddComponent<Text>();
        text.fontSize = size;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = color;
        text.raycastTarget = false;
        return animator;
    }

    /// <summary>
    /// Writes a non-public instance field by reflection. The name is a plain string, so renaming
    /// the field still compiles and fails only here, with a null reference. A private field
    /// declared in a base class of the target is not found either.
    /// </summary>
    private static void Set(object target, string field, object? value) =>
        target.GetType().GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(target, value);
}
