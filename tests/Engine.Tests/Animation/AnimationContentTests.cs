/*
 * Loads animation, skeleton, mixer and audio assets from the fixtures folder through the content
 * system and checks how they behave once loaded. Each test holds a ContentTestScope on root until
 * it ends, and results of keyed loads are read only after the scope's host has stepped two frames.
 * CountingBehaviour and Waver are the receiving ends, into which the playing state and its clip
 * report.
 */
using Engine;
using Engine.Content;
using Engine.Tests.Content;

namespace Engine.Tests.Animation;

[Serializable]
public class CountingBehaviour : StateMachineBehaviour
{
    public string m_Label = "";
    /// <summary>
    /// Kept out of the serialised data, unlike m_Label, which the fixture fills in; it therefore
    /// counts from 0 and one entry reads 1.
    /// </summary>
    [NonSerialized] public int entered;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => entered++;
}

public class AnimationContentTests
{
    public static string root => Path.Combine(AppContext.BaseDirectory, "fixtures", "animation");

    private sealed class Waver : SceneComponent
    {
        public readonly List<int> waves = new();

        /// <summary>
        /// No code here calls this: the playing clip does, so its name and int parameter must match
        /// the event stored in the fixture.
        /// </summary>
        private void Wave(int times) => waves.Add(times);
    }

    [Fact]
    public void AControllerFromContentPlaysItsClipsAndBehaviours()
    {
        using var scope = new ContentTestScope(root);
        var controller = ContentSystem.assets.Find<AnimatorController>("HeroController")!;
        var animator = new SceneObject("hero").AddComponent<Animator>();
        var waver = animator.sceneObject.AddComponent<Waver>();
        animator.controller = controller;

        Assert.Equal(0.25f, animator.GetLayerWeight("Hit"));
        animator.SetTrigger("Greet");
        animator.SetFloat("Pace", 2f);
        // A zero step takes the Greet transition without spending time, so the 0.3 s below all
        // fall on the waving clip.
        animator.Update(0f);
        Assert.Equal("Waving", animator.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal("wave", animator.GetBehaviour<CountingBehaviour>()!.m_Label);
        Assert.Equal(1, animator.GetBehaviour<CountingBehaviour>()!.entered);

        // keys stored out of order still give the line from 0 to 4; at pace 2, 0.3 s is 0.6 of the clip
        animator.Update(0.3f);
        Assert.Equal(2.4f, animator.transform.localPosition.X, 3);
        Assert.Equal(new[] { 3 }, waver.waves);
    }

    [Fact]
    public void ASkeletonAndAMixerFromContentWork()
    {
        using var scope = new ContentTestScope(root);
        var data = ContentKeys.LoadAssetAsync<SkeletonData>("Soldier");
        scope.host.StepFrames(2);
        var skeleton = new Skeleton(data.Result!);
        Assert.Equal(0.2f, data.Result!.defaultMix);
        var quads = new List<SpriteQuad>();
        skeleton.CollectQuads(quads, Color.White, System.Numerics.Matrix3x2.Identity);
        Assert.Equal("sprites/helmet.png", Assert.Single(quads).sprite);
        // The mean of two opposite corners is the quad's centre, which holds whatever the sprite's
        // size.
        Assert.Equal(30f, (quads[0].a.Y + quads[0].c.Y) / 2f, 4);
        Assert.True(skeleton.SetSkin("SNOW"));

        var mixer = ContentSystem.assets.Find<AudioMixer>("MainMixer")!;
        var music = Assert.Single(mixer.FindMatchingGroups("Master/Music"));
        Assert.Same(mixer, music.audioMixer);
        Assert.Equal(AudioMixer.DecibelsToLinear(-6f), music.linearGain, 5);
    }

    [Fact]
    public void AudioKeysLoadAsClipsOnceTheProviderIsRegistered()
    {
        using var scope = new ContentTestScope(root);
        AudioClip.RegisterContentProvider();
        try
        {
            var handle = ContentKeys.LoadAssetAsync<AudioClip>("Click");
            scope.host.StepFrames(2);
            Assert.Equal(0.01f, handle.Result!.length, 5);
            Assert.Equal("click", handle.Result.name);
        }
        finally
        {
            // Registration is made by a static call, so it is undone even when an assert fails, or
            // later tests would find the provider still there.
            ContentProviders.Unregister(ContentKind.Audio);
        }
    }
}
