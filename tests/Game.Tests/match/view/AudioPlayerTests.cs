/*
 * Checks the pitch, fades and crossfades of the sound players, and the lookup of music by
 * location, by filling component fields, stepping a headless host and reading the audio sources
 * back. The first class builds small scenes through Player and Music and resets its host after
 * each test. The last class runs on the repository's content, through a scope that brings its own
 * host. Where a player is tested, its fields are set before the first step and it is told to play
 * only after that.
 */
using Engine;
using Fennick;
using Fennick.Configs;
using Game.Tests.Events;

namespace Game.Tests.Match.View;

public class AudioPlayerTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// The sample count is seconds times the 8000 Hz rate, so 0.5 s becomes 4000 samples on one
    /// channel.
    /// </summary>
    private static AudioClip Clip(float seconds) => AudioClip.Create("clip", (int)(seconds * 8000), 1, 8000);

    private static SingleAudioPlayer Player(float clipSeconds, out AudioSource source)
    {
        var obj = new SceneObject("sound");
        source = obj.AddComponent<AudioSource>();
        var player = obj.AddComponent<SingleAudioPlayer>();
        player.m_TargetAudioSource = source;
        player.m_AudioClip = Clip(clipSeconds);
        return player;
    }

    [Fact]
    public void AClipStretchedOverACooldownPlaysAtTheMatchingPitch()
    {
        var player = Player(0.5f, out var source);
        player.m_CooldownConfigSpeedModifier = ConfigAsset.Create<CooldownConfig>();
        player.m_CooldownConfigSpeedModifier.m_Duration = 2f;
        m_Host.Step();
        player.PlaySound();
        // The 0.5 s clip has to fill the 2 s cooldown, so it plays at 0.5 / 2 = 0.25 of its speed.
        Assert.Equal(0.25f, source.pitch, 4);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void AStopFadesTheVolumeOverItsDurationAndZeroStopsAtOnce()
    {
        var player = Player(10f, out var source);
        m_Host.Step();
        player.PlaySound();
        player.StopSound(2f);
        m_Host.StepSeconds(1f);
        // One second into a two second fade leaves half of the full volume.
        Assert.Equal(0.5f, source.volume, 1);
        Assert.True(source.isPlaying);
        // The steps now add up to 2.1 s, just past the end of the fade.
        m_Host.StepSeconds(1.1f);
        Assert.False(source.isPlaying);

        player.PlaySound();
        // The fade took the volume down, so a new play has to put it back to full.
        Assert.Equal(1f, source.volume);
        player.StopSound(0f);
        Assert.False(source.isPlaying);
        // A progress of -1 means that no fade is running.
        Assert.Equal(-1f, player.fadeOutProgress);
    }

    [Fact]
    public void ToggleOnPlayFadesOutAPlayingSoundInsteadOfRestartingIt()
    {
        var player = Player(10f, out var source);
        player.m_ToggleOnPlay = true;
        var trigger = ConfigAsset.Create<SOEvents.SOEvent>();
        player.m_PlaySOEvent = trigger;
        m_Host.Step();

        trigger.Raise();
        Assert.True(source.isPlaying);
        m_Host.StepSeconds(0.5f);
        trigger.Raise();
        // Read without a step in between, so the second raise itself must start the fade.
        Assert.True(player.fadeOutProgress > 0f);
        // No fade length is set in this test, so the player's own has to end within 1.1 s.
        m_Host.StepSeconds(1.1f);
        Assert.False(source.isPlaying);
    }

    /// <summary>
    /// Both sources sit on one object with clips far longer than the steps of a test, so neither
    /// runs out by itself. The volume of 0.8 is the level the incoming source ends at.
    /// </summary>
    private static (SceneBasedAudioPlayer Music, AudioSource Menu, AudioSource Location) Music(float crossfade)
    {
        var obj = new SceneObject("music");
        var menu = obj.AddComponent<AudioSource>();
        var location = obj.AddComponent<AudioSource>();
        menu.clip = Clip(30f);
        location.clip = Clip(30f);
        var music = obj.AddComponent<SceneBasedAudioPlayer>();
        music.m_TargetAudioSource = menu;
        music.m_LocationAudioSource = location;
        music.m_CrossfadeDuration = crossfade;
        music.m_Volume = 0.8f;
        return (music, menu, location);
    }

    [Fact]
    public void ACrossFadeOfZeroSwitchesTheMusicAtOnce()
    {
        var (music, menu, location) = Music(0f);
        m_Host.Step();
        location.Play();
        // Starts away from both 0 and 0.8, so the check below shows that the switch sets the
        // volume and does not leave it as it was.
        menu.volume = 0.3f;
        music.PlayMenuMusic();
        Assert.True(menu.isPlaying);
        Assert.Equal(0.8f, menu.volume);
        Assert.False(location.isPlaying);
    }

    [Fact]
    public void ReturningToTheMenuCrossFadesBackOverTheDuration()
    {
        var (music, menu, location) = Music(1f);
        m_Host.Step();
        location.Play();
        location.volume = 0.8f;
        music.PlayMenuMusic();
        m_Host.StepSeconds(0.5f);
        // Halfway through, both sources should be near 0.8 × 0.5 = 0.4, one rising and one
        // falling. The range leaves room for the frame length.
        Assert.InRange(menu.volume, 0.3f, 0.5f);
        Assert.InRange(location.volume, 0.3f, 0.5f);
        m_Host.StepSeconds(0.6f);
        Assert.Equal(0.8f, menu.volume, 3);
        Assert.False(location.isPlaying);
        Assert.Same(menu, music.activeSource);
    }

    [Fact]
    public void TheLocationMusicIsLookedUpByTheLocationAsset()
    {
        var table = ConfigAsset.Create<AudioData>();
        var farm = ConfigAsset.Create<CustomConfigAsset>();
        var town = ConfigAsset.Create<CustomConfigAsset>();
        // The farm comes second, so a lookup that just returned the first entry would fail.
        table.m_SceneAudio = [new AudioData.AudioType { m_Location = town }, new AudioData.AudioType { m_Location = farm }];
        Assert.Same(table.m_SceneAudio[1], table.GetData(farm));
        Assert.Null(table.GetData(ConfigAsset.Create<CustomConfigAsset>()));
        Assert.Null(table.GetData(null));
    }
}

/// <summary>The music of the repository's content: the location clip loads on a match start and goes once the menu's is back.</summary>
public class SceneMusicContentTests
{
    [Fact]
    public void AMatchStartCrossFadesToTheLocationsMusicAndTheReturnUnloadsIt()
    {
        AudioClip.RegisterContentProvider();
        using var scope = new Game.Tests.Data.GameContentScope("", root: Engine.Content.ContentRoot.Find());
        var host = scope.host;
        var obj = new SceneObject("Music");
        var menu = obj.AddComponent<AudioSource>();
        var location = obj.AddComponent<AudioSource>();
        // 80,000 samples at 8000 Hz last 10 s, longer than the steps of this test together.
        menu.clip = AudioClip.Create("menu", 80_000, 1, 8000);
        menu.loop = location.loop = true;
        menu.Play();
        var music = obj.AddComponent<SceneBasedAudioPlayer>();
        music.m_TargetAudioSource = menu;
        music.m_LocationAudioSource = location;
        music.m_CrossfadeDuration = 1f;
        music.m_MatchStart = scope.Asset<Fennick.Configs.DataTypes.Events.GameEvent>("MatchStarted");
        music.m_Return = scope.Asset<SOEvents.SOEvent>("ReturnToMainMenu");
        music.m_LocationEvent = scope.Asset<SOEvents.CustomConfigAssetEvent>("CurrentMatchLocation");
        music.m_AudioData = scope.Asset<AudioData>("LocationMusic");
        host.Step();

        // The location is set before the start is raised, so it is known when the match's music is
        // looked up.
        music.m_LocationEvent.value = scope.Asset<Fennick.Configs.LocationType>("Farmland");
        music.m_MatchStart.Raise();
        host.StepSeconds(1.5f);
        Assert.Same(location, music.activeSource);
        Assert.NotNull(location.clip);
        Assert.True(location.isPlaying);
        Assert.False(menu.isPlaying);
        var clip = location.clip;

        // already playing: a second start loads nothing and changes nothing
        music.m_MatchStart.Raise();
        host.StepSeconds(0.5f);
        Assert.Same(clip, location.clip);
        // The volume field is not set in this test, so the full level comes from the component's
        // default.
        Assert.Equal(1f, location.volume, 3);

        music.m_Return.Raise();
        host.StepSeconds(0.5f);
        // Half of the one second crossfade is still to run and the location source is still heard,
        // so its clip must stay loaded. It may go only after the fade, which the next step passes
        // at 1.2 s.
        Assert.True(music.clipLoaded);
        host.StepSeconds(0.7f);
        Assert.True(menu.isPlaying);
        Assert.False(location.isPlaying);
        Assert.False(music.clipLoaded);
    }
}
