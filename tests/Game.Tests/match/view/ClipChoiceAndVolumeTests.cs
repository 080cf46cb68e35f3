/*
 * Tests which clip the switching and random players choose, and how a volume travels between the
 * slider, the mixer and the stored settings. The helpers build each object inactive, fill its
 * fields and activate it last, so the components wake with their fields complete. The volume tests
 * meet in StoredSettings, which is static and keyed by the name of the mixer parameter, so a
 * stored value has to be in place before Volume is called.
 */
using Engine;
using Fennick;

namespace Game.Tests.Match.View;

public class ClipChoiceAndVolumeTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    /// <summary>
    /// The random name keeps test runs from reading each other's files.
    /// </summary>
    private readonly string m_Folder = Path.Combine(HeadlessHost.testDataPath, "volume-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        m_Host.Reset();
        // Deleting a missing folder throws, and most tests here never save a file.
        if (Directory.Exists(m_Folder))
            Directory.Delete(m_Folder, true);
    }

    private static AudioClip Clip(string name) => AudioClip.Create(name, 8000, 1, 8000);

    private static SwitchingAudioPlayer Switching(int first, out AudioSource source, params float[] speeds)
    {
        var obj = new SceneObject("switching");
        obj.SetActive(false);
        source = obj.AddComponent<AudioSource>();
        var player = obj.AddComponent<SwitchingAudioPlayer>();
        player.m_TargetAudioSource = source;
        // One clip is made per speed and named by its position, so the clip name tells which index
        // was played.
        player.m_AudioClips = speeds.Select((s, i) => new SwitchingAudioPlayer.SwitchingAudioClips { m_AudioClip = Clip("clip" + i), m_ClipSpeed = s }).ToArray();
        player.m_PlayClipIndex = first;
        obj.SetActive(true);
        return player;
    }

    [Fact]
    public void ClipsPlayInTurnFromTheFirstIndexAndEveryStopOrResetStartsAgain()
    {
        var player = Switching(1, out var source, 1f, 1.5f, 2f);
        var reset = ConfigAsset.Create<SOEvents.SOEvent>();
        player.m_ResetToFirstClipSOEvents = new[] { reset };
        m_Host.Step();

        var played = new List<string>();
        var pitches = new List<float>();
        // Four plays over three clips starting at index 1 give 1, 2, 0, 1, which covers the wrap
        // past the end. The pitch follows the speed of the clip played.
        for (int i = 0; i < 4; i++)
        {
            player.PlaySound();
            played.Add(source.clip!.name);
            pitches.Add(source.pitch);
        }
        Assert.Equal(new[] { "clip1", "clip2", "clip0", "clip1" }, played);
        Assert.Equal(new[] { 1.5f, 2f, 1f, 1.5f }, pitches);

        // After the four plays clip2 would be next, so hearing clip1 shows that the stop went back
        // to the first index. StopSoundNow is checked the same way.
        player.StopSound();
        player.PlaySound();
        Assert.Equal("clip1", source.clip!.name);
        player.StopSoundNow();
        player.PlaySound();
        Assert.Equal("clip1", source.clip!.name);

        reset.Raise();
        Assert.Equal(1, player.playClipIndex);
        player.PlaySoundOneShot();
        // A one-shot moves the order on just as a normal play does, here from 1 to 2.
        Assert.Equal(2, player.playClipIndex);
    }

    [Fact]
    public void AResetChannelOfTheConfigurationFamilyRestartsTheOrderUntilThePlayerIsGone()
    {
        var player = Switching(0, out _, 1f, 1f);
        var reset = ConfigAsset.Create<Fennick.Configs.DataTypes.Events.GameEvent>();
        player.m_ResetToFirstClipGameEvents = new[] { reset };
        m_Host.Step();
        // Moves the index from 0 to 1, so that the reset has something to undo.
        player.PlaySound();
        reset.Raise();
        Assert.Equal(0, player.playClipIndex);

        player.PlaySound();
        EngineObject.DestroyImmediate(player.sceneObject);
        reset.Raise();
        // The index stays at 1 because the destroyed player no longer hears the reset. Its managed
        // object can still be read.
        Assert.Equal(1, player.playClipIndex);
    }

    [Fact]
    public void PlayersWithoutClipsLogAndSkipThePlay()
    {
        var random = Random("empty", out var source);
        var switching = Switching(0, out var switchingSource);
        switching.m_AudioClips = System.Array.Empty<SwitchingAudioPlayer.SwitchingAudioClips>();
        m_Host.Step();

        // Capturing starts after the step, so the three errors counted below come from the three
        // play calls, one each.
        using var log = Log.Capture();
        random.PlaySound();
        random.PlaySoundOneShot();
        switching.PlaySound();
        Assert.False(source.isPlaying);
        Assert.False(switchingSource.isPlaying);
        Assert.Equal(3, log.Errors.Count());
        Assert.True(log.Contains("RandomAudioPlayer::PlaySound no clips", LogLevel.Error));
    }

    /// <summary>
    /// Calling this without clips gives the player an empty array, not null.
    /// </summary>
    private static RandomAudioPlayer Random(string name, out AudioSource source, params AudioClip[] clips)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        source = obj.AddComponent<AudioSource>();
        var player = obj.AddComponent<RandomAudioPlayer>();
        player.m_TargetAudioSource = source;
        player.m_AudioClips = clips;
        obj.SetActive(true);
        return player;
    }

    [Fact]
    public void ARandomPlayerWithOneClipAlwaysPlaysItAndWithSeveralPicksAmongThem()
    {
        var only = Clip("only");
        var player = Random("random", out var source, only);
        m_Host.Step();
        for (int i = 0; i < 10; i++)
        {
            player.PlaySound();
            Assert.Same(only, source.clip);
        }

        var several = Random("random2", out var otherSource, Clip("a"), Clip("b"), Clip("c"));
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // With even picks, the chance that one of three clips is missed in 200 plays is about 3 ×
        // (2/3)^200, far below one in a billion.
        for (int i = 0; i < 200; i++)
        {
            several.PlaySound();
            seen.Add(otherSource.clip!.name);
        }
        // A hash set promises no order, so the names are sorted before they are compared.
        Assert.Equal(new[] { "a", "b", "c" }, seen.Order(StringComparer.Ordinal));
    }

    private const string k_Parameter = "MusicVolume";

    private static (VolumeSettings Volume, AudioMixer Mixer, SOEvents.FloatEvent Slider) Volume()
    {
        var mixer = ConfigAsset.Create<AudioMixer>();
        mixer.AddParameter(k_Parameter, 0f);
        mixer.AddParameter("Other", 0f);
        var name = ConfigAsset.Create<SOEvents.StringEvent>();
        name.value = k_Parameter;
        var slider = ConfigAsset.Create<SOEvents.FloatEvent>();
        var obj = new SceneObject("volume");
        obj.SetActive(false);
        var volume = obj.AddComponent<VolumeSettings>();
        volume.m_AudioMixer = mixer;
        volume.m_PropertyName = name;
        volume.m_PropertyValue = slider;
        // Activation loads the stored volume: the tests read the mixer and slider straight after
        // this, without a step. The parameter name must therefore be set by now.
        obj.SetActive(true);
        return (volume, mixer, slider);
    }

    private static float Decibels(AudioMixer mixer)
    {
        // Without this check an unknown parameter could leave 0 in the out value, which would pass
        // for full volume.
        Assert.True(mixer.GetFloat(k_Parameter, out float db));
        return db;
    }

    /// <summary>
    /// The level is 20 × log10(volume), so 0.5 gives -6.0206. Zero has no finite logarithm and is
    /// held at -80, and 2 would give about +6 but is capped at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(2f, 0f)]
    public void AStoredVolumeReachesTheMixerInDecibels(float stored, float decibels)
    {
        StoredSettings.SetFloat(k_Parameter, stored);
        var (_, mixer, slider) = Volume();
        Assert.Equal(decibels, Decibels(mixer), 3);
        // Only the mixer level is limited; the slider keeps the stored number, even 2.
        Assert.Equal(stored, slider.value);
    }

    [Fact]
    public void WithNothingStoredTheVolumeIsFullAndTheFirstWriteStoresNothing()
    {
        var (_, mixer, slider) = Volume();
        Assert.Equal(0f, Decibels(mixer), 4);
        Assert.Equal(1f, slider.value);
        // Putting the default of 1 on the slider must not count as a choice of the user, so no key
        // is written.
        Assert.False(StoredSettings.HasKey(k_Parameter));
    }

    [Fact]
    public void TheSliderIsStoredAtOnceAndTheFileIsReadOnlyWhenTheNextRunCreatesTheComponent()
    {
        string file = Path.Combine(m_Folder, "settings.json");
        // The file is chosen before the component exists, because the component reads its volume
        // as it is activated.
        StoredSettings.UseFile(file);
        var (_, mixer, slider) = Volume();
        slider.value = 0.5f;
        Assert.Equal(-6.0206f, Decibels(mixer), 3);
        Assert.Equal(0.5f, StoredSettings.GetFloat(k_Parameter));

        // a value written behind the component's back is not picked up while it lives
        StoredSettings.SetFloat(k_Parameter, 0f);
        Assert.Equal(-6.0206f, Decibels(mixer), 3);
        slider.value = 0.25f;
        // Writes 0.25 to the file before the reset. Opening the same file again then plays the
        // part of the next run.
        StoredSettings.Save();

        m_Host.Reset();
        StoredSettings.UseFile(file);
        var (_, nextMixer, nextSlider) = Volume();
        Assert.Equal(0.25f, nextSlider.value);
        Assert.Equal(20f * MathF.Log10(0.25f), Decibels(nextMixer), 3);
    }

    [Fact]
    public void ADestroyedVolumeNoLongerFollowsTheSlider()
    {
        var (volume, mixer, slider) = Volume();
        EngineObject.DestroyImmediate(volume.sceneObject);
        slider.value = 0f;
        // The level stays at the 0 dB set on creation; a slider value of 0 would have taken it to
        // -80 if the component still listened.
        Assert.Equal(0f, Decibels(mixer), 4);
        Assert.False(StoredSettings.HasKey(k_Parameter));
    }
}
