/*
 * Assembles the match HUD for tests and keeps a reference to its parts, so a test can raise a
 * channel and look at the result. Build creates the event assets first, then hands the same
 * instances to the controllers and to the views that show them, using Wire to set fields by name.
 * Callbacks registered along the way count the events in the builder's own counters. Rect and
 * Paint make the plain rectangles and pictures. WireInto comes after Build, since the references
 * it passes on are null until then.
 */
using System.Numerics;
using System.Reflection;
using Engine;
using Engine.UI;
using Fennick.UI.PlayerControl;
using FB = Fennick.FlatBuffers;
using FloatEvent = SOEvents.FloatEvent;
using SOEvent = SOEvents.SOEvent;

namespace Fennick.TestFixtures.Match;

/// <summary>
/// The match HUD as the scene has it, built in code: the three bars and their channels, the blood overlay with four
/// corner splatters, the ring of attacker arrows and the boost displays, on one overlay canvas.
/// </summary>
public sealed class HudBuilder
{
    public const int BarCount = 3;

    public SceneObject root = null!;
    public DamageController damage = null!;
    public DamageAnimator animator = null!;
    public DamageCanvasGenerator generator = null!;
    public CanvasGroup overlay = null!;
    public RectTransform[] splatters = Array.Empty<RectTransform>();
    public DamageIndicatorContainer indicators = null!;
    public SceneObject arrowTemplate = null!;
    public BoostHandler boosts = null!;
    public ActionHudBuilder actions = null!;
    public StatusBarView[] bars = Array.Empty<StatusBarView>();
    /// <summary>
    /// Build fills these arrays; the index is the bar's slot, the same one used for bars, increases
    /// and decreases.
    /// </summary>
    public readonly FloatEvent[] maxChannels = new FloatEvent[BarCount];
    public readonly FloatEvent[] normalChannels = new FloatEvent[BarCount];
    public readonly FloatEvent[] bonusChannels = new FloatEvent[BarCount];
    public readonly int[] increases = new int[BarCount];
    public readonly int[] decreases = new int[BarCount];
    /// <summary>
    /// Goes up by one each time the event wired into the damage animator is raised; nothing here
    /// sets it back, so compare against an earlier reading.
    /// </summary>
    public int damageReceived;
    public readonly List<SingleBoost> boostAssets = new();

    public static readonly Color[] BarColors = [new(0.85f, 0.15f, 0.15f, 1f), new(0.25f, 0.45f, 0.9f, 1f), new(0.3f, 0.75f, 0.85f, 1f)];
    public static readonly Color BonusColor = new(1f, 0.85f, 0.2f, 1f);
    public static readonly Color BloodColor = new(0.6f, 0f, 0f, 1f);
    public static readonly Color ArrowColor = new(1f, 0.3f, 0.1f, 1f);

    /// <summary>
    /// Sets a field by its name, whatever its visibility, and returns the target. The search climbs
    /// from the runtime type through its base types one level at a time, because reflection on a
    /// derived type does not return the private fields of its bases. If two levels declare the same
    /// name, the most derived one wins. Renaming a wired field still compiles and shows up only as
    /// the exception below.
    /// </summary>
    public static T Wire<T>(T target, string field, object? value) where T : class
    {
        for (var type = target.GetType(); type != null; type = type.BaseType)
        {
            var info = type.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (info != null)
            {
                // Reflection checks the type here: a value that does not fit the field throws, so
                // a float field needs 30f and not the double 30.0.
                info.SetValue(target, value);
                return target;
            }
        }
        throw new InvalidOperationException($"{target.GetType().Name} has no field {field}");
    }

    /// <summary>
    /// The anchors decide what size means. With equal anchors it is the rectangle's own width and
    /// height; with anchors from zero to one it is added to the parent's size, so a zero size fills
    /// the parent exactly.
    /// </summary>
    private static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, typeof(RectTransform));
        var rect = (RectTransform)obj.transform;
        rect.SetParent(parent, false);
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return rect;
    }

    private static Image Paint(RectTransform rect, Color color)
    {
        var image = rect.sceneObject.AddComponent<Image>();
        image.color = color;
        // The pictures are only for show, so they must not catch pointer hits meant for something
        // beneath them.
        image.raycastTarget = false;
        return image;
    }

    /// <summary>Builds the HUD inactive, then switches it on (so every component is created with its fields set).</summary>
    public static HudBuilder Build(Camera? camera, FB.BoostType[]? boostTypes = null, int seed = 1)
    {
        var hud = new HudBuilder();
        var canvasObject = new SceneObject("Hud", typeof(RectTransform));
        canvasObject.SetActive(false);
        hud.root = canvasObject;
        canvasObject.AddComponent<Canvas>();
        var root = canvasObject.transform;

        var infos = new DamageController.StatusInfo[BarCount];
        hud.bars = new StatusBarView[BarCount];
        for (int i = 0; i < BarCount; i++)
        {
            // The callbacks below need their own copy of the index. A for loop has one shared
            // variable, which would be 3 by the time an event is raised, past the end of the
            // counters.
            int slot = i;
            var info = new DamageController.StatusInfo
            {
                m_MaxValueEvent = hud.maxChannels[i] = ConfigAsset.Create<FloatEvent>(),
                m_NormalValueEvent = hud.normalChannels[i] = ConfigAsset.Create<FloatEvent>(),
                m_BonusValueEvent = hud.bonusChannels[i] = ConfigAsset.Create<FloatEvent>(),
                m_OnIncrease = ConfigAsset.Create<SOEvent>(),
                m_OnDecrease = ConfigAsset.Create<SOEvent>(),
            };
            info.m_OnIncrease.Register(() => hud.increases[slot]++);
            info.m_OnDecrease.Register(() => hud.decreases[slot]++);
            infos[i] = info;

            // Anchored to the top left corner: 16 of margin plus 80, half the width of 160, gives
            // x = 96. Each bar sits 22 lower than the one before, at y = -24, -46 and -68, which
            // leaves a gap of 8 between bars 14 high.
            var track = Rect("Bar" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), root, new Vector2(0f, 1f), new Vector2(0f, 1f),
                new Vector2(16f + 80f, -16f - 8f - i * 22f), new Vector2(160f, 14f));
            Paint(track, new Color(0.12f, 0.12f, 0.14f, 0.85f));
            var normal = Rect("Normal", track, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            Paint(normal, BarColors[i]);
            // Both anchors lie on the track's right edge and the size is zero, so the bonus part
            // starts with no width, while the normal part starts by covering the whole track.
            var bonus = Rect("Bonus", track, new Vector2(1f, 0f), new Vector2(1f, 1f), Vector2.Zero, Vector2.Zero);
            Paint(bonus, BonusColor);
            var view = track.sceneObject.AddComponent<StatusBarView>();
            // The view gets the very channel assets that the controller's slot holds; separate
            // instances would leave the bar deaf to what the controller raises.
            Wire(view, "m_MaxValueEvent", info.m_MaxValueEvent);
            Wire(view, "m_NormalValueEvent", info.m_NormalValueEvent);
            Wire(view, "m_BonusValueEvent", info.m_BonusValueEvent);
            Wire(view, "m_NormalFill", normal);
            Wire(view, "m_BonusFill", bonus);
            hud.bars[i] = view;
        }
        hud.damage = canvasObject.AddComponent<DamageController>();
        Wire(hud.damage, "m_StatusInfo", infos);

        var overlayRect = Rect("DamageOverlay", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        hud.overlay = overlayRect.sceneObject.AddComponent<CanvasGroup>();
        hud.overlay.blocksRaycasts = false;
        // The number of splatters comes from the generator's own constant, so the array follows if
        // that changes.
        hud.splatters = new RectTransform[DamageCanvasGenerator.CornerCount];
        for (int i = 0; i < hud.splatters.Length; i++)
        {
            // each splatter's corner is its pivot, so it grows into the screen from where it is put
            var splatter = Rect("Blood" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), overlayRect, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(90f, 70f));
            splatter.pivot = new Vector2(0f, 1f);
            Paint(splatter, BloodColor);
            hud.splatters[i] = splatter;
        }
        hud.generator = overlayRect.sceneObject.AddComponent<DamageCanvasGenerator>();
        Wire(hud.generator, "m_DamageCanvasGroup", hud.overlay);
        Wire(hud.generator, "m_DamageCanvasElements", hud.splatters);
        // A fixed seed makes the generator draw the same sequence on each run, so results can be
        // compared between runs; pass another seed to Build for another sequence.
        hud.generator.random = new System.Random(seed);
        hud.animator = overlayRect.sceneObject.AddComponent<DamageAnimator>();
        // The generator and the animator work on the same canvas group, so a change of its alpha
        // by either one is seen by both.
        Wire(hud.animator, "m_DamageCanvasGroup", hud.overlay);
        Wire(hud.animator, "m_MaxAlpha", 0.8f);
        var received = ConfigAsset.Create<SOEvent>();
        received.Register(() => hud.damageReceived++);
        Wire(hud.animator, "m_DamageReceived", received);

        var ring = Rect("Indicators", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var arrow = Rect("Arrow", ring, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(18f, 26f));
        // The arrow is a template for the container to use, so it is switched off and stays off
        // when the canvas is activated at the end.
        arrow.sceneObject.SetActive(false);
        var arrowImage = Paint(arrow, ArrowColor);
        var indicator = arrow.sceneObject.AddComponent<DamageIndicator>();
        Wire(indicator, "m_IndicatorImage", arrowImage);
        Wire(indicator, "m_RadiusPercent", 30f);
        hud.arrowTemplate = arrow.sceneObject;
        hud.indicators = ring.sceneObject.AddComponent<DamageIndicatorContainer>();
        // A null camera is written as it is; Wire does not check values.
        Wire(hud.indicators, "m_Camera", camera);
        Wire(hud.indicators, "m_IndicatorTemplate", arrow.sceneObject);
        Wire(hud.indicators, "m_Container", ring);

        // Null means no boosts. Each entry gets its own asset and its own two channels, in the
        // order given, so a type listed twice gives two separate boosts.
        foreach (var type in boostTypes ?? Array.Empty<FB.BoostType>())
        {
            var boost = ConfigAsset.Create<SingleBoost>();
            Wire(boost, "m_Type", type);
            Wire(boost, "m_Power", ConfigAsset.Create<FloatEvent>());
            Wire(boost, "m_Active", ConfigAsset.Create<SOEvents.BoolEvent>());
            hud.boostAssets.Add(boost);
        }
        hud.boosts = canvasObject.AddComponent<BoostHandler>();
        // The handler gets an array copied at this moment; adding to boostAssets after Build does
        // not reach it.
        Wire(hud.boosts, "m_Boosts", hud.boostAssets.ToArray());

        hud.actions = ActionHudBuilder.Build(); // off every canvas: the golden images draw the bars alone
        canvasObject.SetActive(true);
        return hud;
    }

    /// <summary>Hands the HUD to a match view, as the scene's references do.</summary>
    public void WireInto(MatchView view)
    {
        view.m_Damage = damage;
        view.m_DamageAnimator = animator;
        view.m_DamageIndicators = indicators;
        view.m_Boosts = boosts;
        // The action HUD passes on its own parts, so this one call connects both builders to the
        // view.
        actions.WireInto(view);
    }
}
