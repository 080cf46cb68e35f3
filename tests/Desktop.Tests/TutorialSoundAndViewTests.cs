using System.Numerics;
using Desktop.Tests.Rendering;
using Desktop.Tests.UI;
using Engine;
using Engine.Content;

namespace Desktop.Tests;

/// <summary>
/// The first tutorial from the menu with real input: the pointer silences the tutorial with its sound switch (the bar
/// across it shows), drags the view far to one side, where the field's limit stops it, and leaves; back in the menu
/// the player's own volumes are what they were, in the channels and in the settings file.
/// </summary>
public class TutorialSoundAndViewTests
{
    private static T? Asset<T>(string name) where T : ConfigAsset => ContentSystem.assets?.Find<T>(name);

    private static bool InTutorial() => SceneManager.activeScene.name == "Tutorial";

    private static float Volume(string channel) => Asset<SOEvents.FloatEvent>(channel)?.value ?? float.NaN;

    /// <summary>The view's yaw from the spawn's forward, in degrees.</summary>
    private static float Yaw() =>
        SceneObject.Find("PlayerRig")?.transform.Find("MatchCamera") is { } camera
            ? MathF.Atan2(camera.forward.X, camera.forward.Z) * 180f / MathF.PI
            : float.NaN;

    private static bool MutedRed((byte r, byte g, byte b) p) => p.r > 170 && p.g < 80 && p.b < 70;

    [Fact]
    public void TheTutorialsSoundSwitchAndFieldLimitWorkByMouseAndThePlayersVolumesComeBack()
    {
        string folder = Directory.CreateTempSubdirectory("fennick-tutorial-sound-").FullName;
        string mutedShot = Path.Combine(folder, "muted.png");
        float inTutorial = float.NaN, silenced = float.NaN, yaw = float.NaN, musicBack = float.NaN, effectsBack = float.NaN;
        float storedMusic = float.NaN;
        (int X, int Y) button = default;
        try
        {
            var driver = new MenuDriver()
                .Until("the menu", () => SceneManager.activeScene.name == "MainMenu" && MenuDriver.Find("MainMenuCanvas/LobbyButtons/TutorialButton") != null)
                // the player's music at 40 %, as the settings slider leaves it (and stores it)
                .Do("the player's music volume", () => Asset<SOEvents.FloatEvent>("MusicVolumeSetting")!.value = 0.4f)
                .Until("the tutorial button takes presses", TutorialRunToMenuTests.TutorialButtonTakesPresses)
                .Click("MainMenuCanvas/LobbyButtons/TutorialButton")
                .Until("the tutorial", () => InTutorial() && MenuDriver.Find("AimCanvas/TutorialButtons/SoundButton") != null)
                .Do("the tutorial's volume", () => inTutorial = Volume("MusicVolumeSetting"))
                .Click("AimCanvas/TutorialButtons/SoundButton")
                .Until("silenced", () => MenuDriver.Find("AimCanvas/TutorialButtons/SoundButton/Muted") != null)
                .Do("the muted screenshot", () =>
                {
                    silenced = Volume("EffectsVolumeSetting");
                    button = MenuDriver.Centre(MenuDriver.Find("AimCanvas/TutorialButtons/SoundButton")!);
                    DesktopApp.screenshotNow = mutedShot;
                })
                .Frames(2);
            // far to one side: the first battle keeps the view on the field
            for (int i = 0; i < 5; i++)
                driver = driver.Drag("SwipeCanvas/SwipeArea", () => MenuDriver.Find("SwipeCanvas/SwipeArea"), 150, 0).Frames(20);
            var (_, unfinished) = driver
                .Do("the view's turn", () => yaw = Yaw())
                .Click("AimCanvas/TutorialButtons/LeaveButton")
                .Until("the menu again", () => SceneManager.activeScene.name == "MainMenu" && MenuDriver.Find("MainMenuCanvas/LobbyButtons/TutorialButton") != null)
                .Do("the player's volumes", () =>
                {
                    musicBack = Volume("MusicVolumeSetting");
                    effectsBack = Volume("EffectsVolumeSetting");
                    storedMusic = StoredSettings.GetFloat("MusicVolume", float.NaN);
                })
                .Run(folder, 640, 360, maxFrames: 6000);
            Assert.Null(unfinished);
            KeptScreenshots.Keep(mutedShot, "tutorial_sound_muted.png");
            Assert.Equal(1f, inTutorial);
            Assert.Equal(0f, silenced);
            var shot = RgbaImage.Load(mutedShot);
            int red = 0;
            for (int y = button.Y - 10; y < button.Y + 10; y++)
                for (int x = button.X - 40; x < button.X + 40; x++)
                    red += MutedRed(shot.Pixel(x, y)) ? 1 : 0;
            Assert.True(red > 60, $"{red} red pixels: no muted bar across the sound switch");
            Assert.InRange(MathF.Abs(yaw), 30f, 35.1f);
            Assert.Equal((0.4f, 1f), (musicBack, effectsBack));
            Assert.Equal(0.4f, storedMusic);
        }
        finally
        {
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
