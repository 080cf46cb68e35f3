using Desktop.Tests.Rendering;
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.UI.MainMenu;

namespace Desktop.Tests.UI;

/// <summary>
/// The diamond packs' icons, masks and sparkles on the real desktop, driven by mouse: the diamond row's + opens the
/// shop on its diamond tab, every pack shows its icon over its mask, and a pack bought moves to its next tier with its counter counting up and its sparkles starting on the
/// mask's shape.
/// </summary>
public sealed class ShopPackArtScreenshotTests : SeededMenuFolder
{
    private const int Width = 1280;
    private const int Height = 720;
    private static readonly string[] s_Packs = { "diamonds_pack_1", "diamonds_pack_2", "diamonds_pack_3" };

    public ShopPackArtScreenshotTests() : base("fennick-shop-art-") { }

    private static DiamondPurchaseItem? Pack(string sku)
        => MenuDriver.Find("ShopScreen(Clone)/DiamondPacks")?.GetComponent<DiamondPurchaseWindow>()?.activeItems.OfType<DiamondPurchaseItem>().FirstOrDefault(p => p.sku == sku);

    private static Image? Part(string sku, string path) => Pack(sku)?.transform.Find(path)?.sceneObject.GetComponent<Image>();

    private static ParticleSystem? Sparkles(string sku) => Pack(sku)?.transform.Find("Mask/Sparkles")?.sceneObject.GetComponent<ParticleSystem>();

    private static bool Drawn(string sku) => Part(sku, "Icon")?.sprite != null && Part(sku, "Mask")?.sprite is { } mask
        && ReferenceEquals(Sparkles(sku)?.shapeTexture, mask);

    [Fact]
    public void EveryPackShowsItsIconOverItsMaskAndABoughtPackSparklesOnItsMaskAsItCountsUp()
    {
        string shot = Path.Combine(m_Folder, "shop-packs.png");
        string?[] icons = new string?[3];
        Rect iconBox = default;
        long before = -1, after = -1;
        int sparkles = 0, offOrigin = 0, outside = 0;
        bool counted = false;
        var (_, unfinished) = new MenuDriver()
            .Until("the sample player and the store's products", () => ContentSystem.assets.Find<SOEvents.LongEvent>("Diamond")!.value > 0
                && Fennick.Backend.VarnexBuyIAP.IsBillingSupported())
            // the diamond row's + opens the shop on its diamond tab
            .Click("TopBar/DiamondPlus")
            .Until("the packs' icons and masks", () => s_Packs.All(Drawn) && MenuDriver.Find("ShopScreen(Clone)/GoldPacks") == null)
            .Frames(3)
            .Do("read the packs", () =>
            {
                for (int i = 0; i < s_Packs.Length; i++)
                    icons[i] = Part(s_Packs[i], "Icon")!.sprite!.texture.name;
                iconBox = ((RectTransform)Part(s_Packs[2], "Icon")!.transform).GetWorldBox();
                before = Pack(s_Packs[0])!.diamonds;
                DesktopApp.screenshotNow = shot;
            })
            .Frames(2)
            .Click("Buy", () => Pack(s_Packs[0])?.transform.Find("Buy")?.sceneObject)
            .Until("the pack's next tier counting up with its sparkles", () => Pack(s_Packs[0]) is { diamonds: > 100 } && Sparkles(s_Packs[0]) is { particleCount: > 0 })
            .Do("read the sparkles", () =>
            {
                var pack = Pack(s_Packs[0])!;
                after = pack.diamonds;
                counted = pack.transform.Find("Amount")!.sceneObject.GetComponent<Fennick.UI.Elements.LongValueAnimator>()!.animationRunning;
                var system = Sparkles(s_Packs[0])!;
                var mask = system.shapeTexture!;
                var pixels = mask.texture.ReadPixels().Span;
                foreach (var p in system.particles)
                {
                    sparkles++;
                    // where each particle started: its position less the way it moved
                    var start = p.position - p.velocity * p.age;
                    if (start.Length() < 1e-4f)
                        continue;
                    offOrigin++;
                    int x = (int)(start.X * mask.pixelsPerUnit + mask.rect.center.X), y = (int)(start.Y * mask.pixelsPerUnit + mask.rect.center.Y);
                    if (x < 0 || y < 0 || x >= mask.texture.width || y >= mask.texture.height || pixels[y * mask.texture.width + x].a < 100)
                        outside++;
                }
            })
            // the purchase's answer: a change left waiting would stay queued for the next test of the process
            .Until("the popup closed", () => MenuDriver.Find("IAPPopup/Window") == null)
            .Run(m_Folder, Width, Height, maxFrames: 6000);

        Assert.Null(unfinished);
        Assert.Equal(new[] { "Icons/Shop/Diamonds1", "Icons/Shop/Diamonds2", "Icons/Shop/Diamonds3" }, icons);
        Assert.Equal((100L, 120L), (before, after));
        Assert.True(counted, "the pack's counter did not count up");
        Assert.True(sparkles > 0 && offOrigin == sparkles, $"{sparkles} sparkles, {offOrigin} placed on the mask");
        Assert.Equal(0, outside);
        KeptScreenshots.Keep(shot, "shop-packs.png");
        var image = RgbaImage.Load(shot);
        int blue = ScreenBox.Count(image, iconBox, p => p.b > 200 && p.r < 120 && p.g > 120);
        Assert.True(blue > 300, $"the pack's diamonds are not drawn: {blue} pixels");
    }
}
