using System.Globalization;
using Engine;
using Engine.Content;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Newtonsoft.Json.Linq;

namespace Desktop.Tests.UI;

/// <summary>
/// The lobby on the real desktop with the sample player: two nations, one Main and one Bot, tinted for the night of the
/// current location (the backend clock is moved into a night phase first); a long press with the mouse on the Bot makes
/// it Main and the old Main a Bot, and the stored document holds the new states.
/// </summary>
public sealed class LobbyScreenshotTests : SeededMenuFolder
{
    private const int Width = 1280;
    private const int Height = 720;

    public LobbyScreenshotTests() : base("fennick-lobby-") { }

    private static string Cli(params string[] args)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        int code = Varnex.Local.Cli.Program.Run(args, output, errors);
        Assert.True(code == 0, $"{string.Join(' ', args)} failed ({code}): {errors}");
        return output.ToString();
    }

    /// <summary>A skew that puts Farmland (day 180 s, night 120 s, no offset) 15 s into its night when the game starts.</summary>
    private static long NightSkew()
    {
        const long day = 180_000, period = 300_000;
        long phase = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() % period;
        return ((day + 15_000 - phase) % period + period) % period;
    }

    /// <summary>The slot states in the stored document, as the backend's command line dumps it.</summary>
    private int[] StoredStates() =>
        JObject.Parse(Cli("dump", "--account", Platform.GameServices.current.userId, "--data", m_Folder))["mtchStp"]!["chars"]!.Values<int>().ToArray();

    private static CharacterSelectionState? Slot(int i) => ContentSystem.assets.Find<SOEvents.CharacterSelectionStateEvent>($"CharacterSlot{i}")!.value;

    private static SceneObject? Model(string layer) =>
        MenuDriver.Find(layer) is { } found && found.transform.childCount == 1 ? found.transform.GetChild(0).sceneObject : null;

    private static bool RoleIconShown(SceneObject model) => model.transform.Find("BotRoleIcon")!.sceneObject.activeSelf;

    private static bool Settled(SceneObject model) => model.GetComponent<Fennick.MainMenu.CharacterAnimator>()!.progress >= 1f;

    [Fact]
    public void TheLobbyShowsMainAndBotAtNightAndALongPressOnTheBotMakesItMain()
    {
        Cli("set-skew", NightSkew().ToString(CultureInfo.InvariantCulture), "--data", m_Folder);
        string? mainBefore = null, botBefore = null, mainAfter = null, botAfter = null;
        Color nightTint = default, mainTint = default, botNight = default;
        float mainScale = 0f, botScale = 0f;
        (int X, int Y) mainLegs = default, botLegs = default;
        bool thirdHidden = false;
        // the bot-role icon of each slot: (Main, Bot) before the press and after it
        (bool, bool) rolesBefore = default, rolesAfter = default;
        float barFill = -1f;
        var (image, unfinished) = new MenuDriver()
            .Until("two characters in their layers at night", () =>
                Model("MainLayer") is { } main && Model("BotLayer") is { } bot && Settled(main) && Settled(bot)
                && ContentSystem.assets.Find<LocationType>("Farmland")!.m_Daylight.value == LocationType.EDaylight.Night)
            .Do("read the lobby", () =>
            {
                mainBefore = Model("MainLayer")!.name;
                botBefore = Model("BotLayer")!.name;
                thirdHidden = MenuDriver.Find("Slot2/TouchArea") == null;
                rolesBefore = (RoleIconShown(Model("MainLayer")!), RoleIconShown(Model("BotLayer")!));
            })
            .LongPress("Slot1/TouchArea", 1.3f)
            .Until("the new Main in front", () =>
                Model("MainLayer") is { } main && Model("BotLayer") is { } bot && main.name == botBefore && Settled(main) && Settled(bot))
            .Until("the new states stored", () => Time.frameCount % 15 == 0 && StoredStates().SequenceEqual(new[] { 2, 1, 0 }))
            .Do("read the new lobby", () =>
            {
                var main = Model("MainLayer")!;
                var bot = Model("BotLayer")!;
                mainAfter = main.name;
                botAfter = bot.name;
                rolesAfter = (RoleIconShown(main), RoleIconShown(bot));
                mainTint = main.GetComponent<SkeletonGraphic>()!.color;
                nightTint = ContentSystem.assets.Find<CharacterSelectionSettings>("LobbyCharacterSelection")!
                    .GetData(ContentSystem.assets.Find<CharacterSelectionState>("MainCharacterState")!)!.m_Colors[1];
                var settings = ContentSystem.assets.Find<CharacterSelectionSettings>("LobbyCharacterSelection")!;
                botNight = settings.GetData(ContentSystem.assets.Find<CharacterSelectionState>("BotCharacterState")!)!.m_Colors[1];
                barFill = main.transform.Find("SelectionBar")!.GetComponent<Engine.UI.Image>()!.fillAmount;
                mainScale = main.transform.localScale.X;
                botScale = bot.transform.localScale.X;
                mainLegs = Legs(main);
                botLegs = Legs(bot);
            })
            .Run(m_Folder, Width, Height);

        Assert.Null(unfinished);
        Assert.Equal("Starter_USA(Clone)", mainBefore);
        Assert.Equal("Starter_USSR(Clone)", botBefore);
        Assert.True(thirdHidden, "the slot beyond the two nations shows a touch area");
        // both sample nations have a role equipped: only the Bot shows its icon
        Assert.Equal((false, true), rolesBefore);
        Assert.Equal((false, true), rolesAfter);
        Assert.Equal(botBefore, mainAfter);
        Assert.Equal(mainBefore, botAfter);
        Assert.Equal(nightTint, mainTint);
        Assert.True(mainScale > botScale, $"main {mainScale}, bot {botScale}");
        Assert.Equal(0f, barFill);

        Assert.Equal(new[] { 2, 1, 0 }, StoredStates());

        // both drawn in their night tints over the forest camouflage's legs, the new Main (left slot) the larger one
        AssertTinted(image, mainLegs, nightTint, "Main");
        AssertTinted(image, botLegs, botNight, "Bot");
        int mainArea = Coloured(image, mainLegs.X), botArea = Coloured(image, botLegs.X);
        Assert.True(mainArea > botArea * 1.3, $"the Main character is not drawn larger: {mainArea} against {botArea} pixels");
    }

    // the legs' colour under the FOREST skin the sample player's camouflage picks
    private static readonly Color s_ForestLegs = new(0x2D / 255f, 0x44 / 255f, 0x26 / 255f, 1f);

    /// <summary>Enough pixels around the legs' middle have the legs' colour under the tint (the legs are 42 x 78 at scale 1).</summary>
    private static void AssertTinted(Rendering.RgbaImage image, (int X, int Y) at, Color tint, string who)
    {
        var expected = s_ForestLegs * tint;
        int near = 0;
        for (int y = Math.Max(0, at.Y - 60); y < Math.Min(Height, at.Y + 60); y++)
            for (int x = Math.Max(0, at.X - 40); x < Math.Min(Width, at.X + 40); x++)
            {
                var p = image.Pixel(x, y);
                if (Math.Abs(p.r - expected.r * 255) < 8 && Math.Abs(p.g - expected.g * 255) < 8 && Math.Abs(p.b - expected.b * 255) < 8)
                    near++;
            }
        Assert.True(near > 600, $"the {who} character's legs near {at} ({image.Pixel(at.X, at.Y)}) are not in the night tint {expected}: {near} pixels alike");
    }

    /// <summary>
    /// The middle of a model's legs (70 skeleton units below its origin) in screenshot pixels from the top-left corner;
    /// the game may draw at a render size other than the window's, so the place is taken as a share of the screen.
    /// </summary>
    private static (int X, int Y) Legs(SceneObject model)
    {
        var at = model.transform.position;
        float scale = model.transform.lossyScale.Y;
        return ((int)MathF.Round(at.X / Screen.width * Width), (int)MathF.Round((1f - (at.Y - 70f * scale) / Screen.height) * Height));
    }

    /// <summary>
    /// How many pixels of a character's column differ from the background beside it; the column is as narrow as the
    /// larger figure and its rifle, so the menu's tiles beside the slots stay out of it.
    /// </summary>
    private static int Coloured(Rendering.RgbaImage image, int x)
    {
        var background = image.Pixel(Width / 2 - 140, Height / 2);
        int count = 0;
        for (int y = Height / 3; y < Height - 90; y++)
            for (int dx = -55; dx <= 55; dx++)
            {
                var p = image.Pixel(x + dx, y);
                if (Math.Abs(p.r - background.r) + Math.Abs(p.g - background.g) + Math.Abs(p.b - background.b) > 12)
                    count++;
            }
        return count;
    }
}
