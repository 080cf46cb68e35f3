/*
 * Writes a settings file, runs the desktop's Main in the test's own process and polls from a frame
 * script until the mixer can be read. The script copies the values into captured locals, which are
 * asserted once Main has returned.
 */
using Engine;
using Engine.Content;

namespace Desktop.Tests;

/// <summary>Volumes kept in the player's settings file reach the game's mixer when the desktop starts.</summary>
public class StoredVolumeTests
{
    [Fact]
    public void TheStoredVolumesSetTheMixerAtTheStart()
    {
        string folder = Directory.CreateTempSubdirectory("fennick-volume-").FullName;
        File.WriteAllText(Path.Combine(folder, StoredSettings.DefaultFileName),
            """{ "version": 1, "ints": {}, "floats": { "MusicVolume": 0.25, "EffectsVolume": 0 }, "strings": {} }""");
        new HeadlessHost().Reset();
        Application.SetDataPath(folder);
        StoredSettings.UseDefaultFile();
        // NaN equals none of the expected values, so a run that ends before the script reads the
        // mixer fails.
        float music = float.NaN, effects = float.NaN, slider = float.NaN;
        DesktopApp.frameScript = () =>
        {
            // True keeps the desktop running, so the script looks again next frame, up to the 1200
            // frames given to Main.
            if (SceneObject.Find("Volume") == null || ContentSystem.assets.Find<AudioMixer>("GameMixer") is not { } mixer)
                return true;
            mixer.GetFloat("MusicVolume", out music);
            mixer.GetFloat("EffectsVolume", out effects);
            slider = ContentSystem.assets.Find<SOEvents.FloatEvent>("MusicVolumeSetting")!.value;
            return false;
        };
        try
        {
            Assert.Equal(0, Program.Main(["--frames", "1200", "--width", "320", "--height", "180"]));
            // The stored volume is linear and the mixer's is in decibels: 0.25 gives about -12.04.
            // Zero has no finite logarithm, so the mixer's minimum is expected for the effects.
            Assert.Equal(20f * MathF.Log10(0.25f), music, 3);
            Assert.Equal(AudioMixer.MinimumDecibels, effects, 3);
            Assert.Equal(0.25f, slider);
        }
        finally
        {
            DesktopApp.frameScript = null;
            new HeadlessHost().Reset();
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
