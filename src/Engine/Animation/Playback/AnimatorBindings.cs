/*
 * Turns the curves of a controller's clips into writes on transforms, colours, alphas and active
 * flags, going through flat float arrays that share one channel numbering. Build resolves each
 * binding to a Target, which owns a run of neighbouring channels, and records the target's present
 * values as defaults. A frame then calls BeginSample, SampleLayer once per layer from the bottom
 * up, and Apply; the order matters because each layer blends over what the earlier ones left in
 * m_Values. WriteDefaults sends the recorded defaults through the same targets.
 */
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>
/// The properties a controller's clips drive on one animator's objects, as numbered float channels. Each sample starts
/// from the values the properties had when bound (their defaults), so a property no playing clip drives returns to it.
/// </summary>
internal sealed class AnimatorBindings
{
    /// <summary>
    /// Holds resolved targets only; bindings that failed to resolve never get here, so Apply and
    /// WriteDefaults need no check for them.
    /// </summary>
    private readonly List<Target> m_Targets = new();
    /// <summary>
    /// Keyed by reference, so two clips with equal content keep separate entries. Each value pairs
    /// a curve with the channel it drives.
    /// </summary>
    private readonly Dictionary<AnimationClip, (AnimationCurve curve, int channel)[]> m_Clips = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// This array and the other value and mark arrays have the same length and are indexed by
    /// channel. Build sizes them once, after the last target has claimed its channels.
    /// </summary>
    private float[] m_Defaults = Array.Empty<float>();
    private float[] m_Values = Array.Empty<float>();
    private float[] m_FromValues = Array.Empty<float>();
    private float[] m_ToValues = Array.Empty<float>();
    /// <summary>
    /// A mark equal to m_Mark means the matching value was written in the current SampleLayer call.
    /// Raising m_Mark thus outdates earlier entries without clearing the arrays.
    /// </summary>
    private int[] m_FromMark = Array.Empty<int>();
    private int[] m_ToMark = Array.Empty<int>();
    private int[] m_TouchMark = Array.Empty<int>();
    private readonly List<int> m_Touched = new();
    private int m_Mark;

    public int channelCount => m_Defaults.Length;

    /// <summary>
    /// Hands out channels in the order targets are first met: a position takes 0 to 2, a colour met
    /// next takes 3 to 6, and the target after that starts at 7. A null controller gives an
    /// instance with no channels, on which the other methods do nothing.
    /// </summary>
    public static AnimatorBindings Build(Animator owner, AnimatorController? controller)
    {
        var b = new AnimatorBindings();
        if (controller is null)
        {
            return b;
        }
        var byKey = new Dictionary<(string path, int group, string component), Target>();
        var channels = new List<float>();
        foreach (var clip in controller.clips)
        {
            var list = new List<(AnimationCurve, int)>();
            foreach (var binding in clip.bindings)
            {
                if (binding is null)
                {
                    continue;
                }
                var group = GroupOf(binding.property);
                // Bindings with the same key share a target, so the X and Y curves of one position
                // write through one object. The component name counts only for colour and alpha;
                // the other groups sit on the transform or the object itself.
                var key = (binding.path, group, group is 3 or 4 ? binding.component : "");
                if (!byKey.TryGetValue(key, out var target))
                {
                    target = Resolve(owner, clip, binding, channels.Count);
                    if (target is null)
                    {
                        // Remembers the failure, so further bindings with this key are skipped
                        // without another lookup or warning.
                        byKey[key] = Target.missing;
                        continue;
                    }
                    byKey[key] = target;
                    b.m_Targets.Add(target);
                    // The number of values Read returns fixes how many channels the target owns,
                    // so it has to match what Write consumes.
                    channels.AddRange(target.Read());
                }
                if (target == Target.missing)
                {
                    continue;
                }
                // If a clip holds two curves for one channel, both are listed and the later one
                // overwrites the earlier when sampled.
                list.Add((binding.curve, target.firstChannel + OffsetOf(binding.property)));
            }
            b.m_Clips[clip] = list.ToArray();
        }
        b.m_Defaults = channels.ToArray();
        b.m_Values = new float[channels.Count];
        b.m_FromValues = new float[channels.Count];
        b.m_ToValues = new float[channels.Count];
        b.m_FromMark = new int[channels.Count];
        b.m_ToMark = new int[channels.Count];
        b.m_TouchMark = new int[channels.Count];
        return b;
    }

    /// <summary>Starts a frame's sample from the defaults.</summary>
    public void BeginSample() => Array.Copy(m_Defaults, m_Values, m_Defaults.Length);

    /// <summary>Blends one layer in: <paramref name="from"/> at its clip time, cross-fading to <paramref name="to"/> by <paramref name="blend"/>, over the layers below by <paramref name="weight"/>.</summary>
    public void SampleLayer(AnimationClip? from, float fromTime, AnimationClip? to, float toTime, float blend, float weight)
    {
        // A layer without weight leaves m_Values as the layers below made it.
        if (m_Defaults.Length == 0 || weight <= 0f)
        {
            return;
        }
        // Raised before first use, so the zeros of freshly made mark arrays do not count as
        // current.
        m_Mark++;
        m_Touched.Clear();
        if (from is not null && m_Clips.TryGetValue(from, out var a))
        {
            foreach (var (curve, ch) in a)
            {
                Touch(ch);
                m_FromValues[ch] = curve.Evaluate(fromTime);
                m_FromMark[ch] = m_Mark;
            }
        }
        // False outside a transition, at blend 0 and when the destination has no clip; the values
        // of the from side then pass on unblended.
        var hasTo = to is not null && blend > 0f;
        if (hasTo && m_Clips.TryGetValue(to!, out var b))
        {
            foreach (var (curve, ch) in b)
            {
                Touch(ch);
                m_ToValues[ch] = curve.Evaluate(toTime);
                m_ToMark[ch] = m_Mark;
            }
        }
        var w = Math.Clamp(weight, 0f, 1f);
        foreach (var ch in m_Touched)
        {
            // a channel one side does not drive blends from or to its default
            var v = m_FromMark[ch] == m_Mark ? m_FromValues[ch] : m_Defaults[ch];
            if (hasTo)
            {
                var target = m_ToMark[ch] == m_Mark ? m_ToValues[ch] : m_Defaults[ch];
                // With from at 2, to at 6 and a blend of 0.25 this gives 3.
                v += (target - v) * blend;
            }
            // Moves the result of the lower layers towards this layer's value: 1 below, 3 here and
            // a weight of 0.5 leave 2. Channels this layer did not touch keep what they had.
            m_Values[ch] += (v - m_Values[ch]) * w;
        }
    }

    /// <summary>
    /// Writes whole targets, not just the driven channels. A clip that animates only the X position
    /// also sets Y and Z to their bound defaults each time, overriding what other code put there in
    /// between.
    /// </summary>
    public void Apply()
    {
        foreach (var t in m_Targets)
        {
            if (t.alive)
            {
                t.Write(m_Values);
            }
        }
    }

    /// <summary>Puts every property back to the value it had when bound.</summary>
    public void WriteDefaults()
    {
        foreach (var t in m_Targets)
        {
            if (t.alive)
            {
                t.Write(m_Defaults);
            }
        }
    }

    /// <summary>
    /// Lists a channel once per SampleLayer call even when both clips drive it; a second entry
    /// would apply the layer weight twice.
    /// </summary>
    private void Touch(int ch)
    {
        if (m_TouchMark[ch] != m_Mark)
        {
            m_TouchMark[ch] = m_Mark;
            m_Touched.Add(ch);
        }
    }

    /// <summary>
    /// The arms are tested from top to bottom as upper bounds, so they depend on the numeric order
    /// of AnimatedProperty: position, rotation, scale, colour, alpha. A member inserted between
    /// these falls into the group of the next bound.
    /// </summary>
    private static int GroupOf(AnimatedProperty p) => p switch
    {
        <= AnimatedProperty.PositionZ => 0,
        <= AnimatedProperty.RotationZ => 1,
        <= AnimatedProperty.ScaleZ => 2,
        <= AnimatedProperty.ColorA => 3,
        AnimatedProperty.Alpha => 4,
        _ => 5,
    };

    /// <summary>
    /// Gives the place of a property within its target's channels and must agree with the order in
    /// which Read lists them. The remainder works only while the position, rotation and scale
    /// members are numbered in runs of three, each starting at a multiple of 3.
    /// </summary>
    private static int OffsetOf(AnimatedProperty p) => p switch
    {
        <= AnimatedProperty.ScaleZ => ((int)p) % 3,
        <= AnimatedProperty.ColorA => p - AnimatedProperty.ColorR,
        _ => 0,
    };

    /// <summary>
    /// An empty path means the animator's own transform, any other is looked up from there.
    /// Failures are logged here and returned as null, which Build turns into the missing marker.
    /// </summary>
    private static Target? Resolve(Animator owner, AnimationClip clip, ClipBinding binding, int firstChannel)
    {
        var transform = binding.path.Length == 0 ? owner.transform : owner.transform.Find(binding.path);
        if (transform is null)
        {
            Log.Warning($"Animator.Bind: clip {clip.name} animates \"{binding.path}\", which is not under {owner.name}", owner);
            return null;
        }
        switch (GroupOf(binding.property))
        {
            case 0:
            case 1:
            case 2:
                return new TransformTarget(transform, GroupOf(binding.property), firstChannel);
            case 3:
            case 4:
                var isColor = binding.property != AnimatedProperty.Alpha;
                var found = FindProperty(transform.sceneObject, isColor ? "color" : "alpha", isColor ? typeof(Color) : typeof(float), binding.component);
                if (found is null)
                {
                    Log.Warning($"Animator.Bind: clip {clip.name} animates {(isColor ? "the colour" : "the alpha")} of \"{binding.path}\", which has no component with one", owner);
                    return null;
                }
                return isColor ? new ColorTarget(found.Value.component, found.Value.property, firstChannel) : new AlphaTarget(found.Value.component, found.Value.property, firstChannel);
            default:
                return new ActiveTarget(transform.sceneObject, firstChannel);
        }
    }

    /// <summary>
    /// Takes the first component, in GetComponents order, with a public readable and writable
    /// property of exactly this type. An empty component name accepts any component; otherwise the
    /// runtime type's short name must match, so naming a base class does not find a derived one.
    /// </summary>
    private static (SceneComponent component, PropertyInfo property)? FindProperty(SceneObject obj, string name, Type type, string componentName)
    {
        foreach (var c in obj.GetComponents<SceneComponent>())
        {
            if (componentName.Length > 0 && c.GetType().Name != componentName)
            {
                continue;
            }
            var p = c.GetType().GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
            if (p is not null && p.PropertyType == type && p.CanRead && p.CanWrite)
            {
                return (c, p);
            }
        }
        return null;
    }

    private abstract class Target
    {
        /// <summary>
        /// A marker compared by reference. It has no object and no valid channel, so it must not be
        /// read or written.
        /// </summary>
        public static readonly Target missing = new ActiveTarget(null, -1);

        protected Target(int firstChannel)
        {
            this.firstChannel = firstChannel;
        }

        public int firstChannel { get; }

        public abstract bool alive { get; }

        public abstract float[] Read();

        public abstract void Write(float[] values);
    }

    private sealed class TransformTarget : Target
    {
        private readonly Transform m_Transform;
        private readonly int m_Group;

        public TransformTarget(Transform transform, int group, int firstChannel) : base(firstChannel)
        {
            m_Transform = transform;
            m_Group = group;
        }

        public override bool alive => m_Transform;

        public override float[] Read()
        {
            var v = m_Group switch
            {
                0 => m_Transform.localPosition,
                1 => m_Transform.localEulerAngles,
                _ => m_Transform.localScale,
            };
            return new[] { v.X, v.Y, v.Z };
        }

        public override void Write(float[] values)
        {
            var v = new Vector3(values[firstChannel], values[firstChannel + 1], values[firstChannel + 2]);
            switch (m_Group)
            {
                case 0:
                    m_Transform.localPosition = v;
                    break;
                case 1:
                    // The three angles were blended as separate floats, not along the shortest
                    // turn: halfway from 350 to 10 is 180, not 0.
                    m_Transform.localEulerAngles = v;
                    break;
                default:
                    m_Transform.localScale = v;
                    break;
            }
        }
    }

    private sealed class ColorTarget : Target
    {
        private readonly SceneComponent m_Component;
        private readonly Func<Color> m_Get;
        private readonly Action<Color> m_Set;

        public ColorTarget(SceneComponent component, PropertyInfo property, int firstChannel) : base(firstChannel)
        {
            m_Component = component;
            // Delegates bound to the component let each frame's write skip the reflection call
            // that PropertyInfo.SetValue would make.
            m_Get = (Func<Color>)Delegate.CreateDelegate(typeof(Func<Color>), component, property.GetGetMethod()!);
            m_Set = (Action<Color>)Delegate.CreateDelegate(typeof(Action<Color>), component, property.GetSetMethod()!);
        }

        public override bool alive => m_Component;

        public override float[] Read()
        {
            var c = m_Get();
            return new[] { c.r, c.g, c.b, c.a };
        }

        public override void Write(float[] values) =>
            m_Set(new Color(values[firstChannel], values[firstChannel + 1], values[firstChannel + 2], values[firstChannel + 3]));
    }

    private sealed class AlphaTarget : Target
    {
        private readonly SceneComponent m_Component;
        private readonly Func<float> m_Get;
        private readonly Action<float> m_Set;

        public AlphaTarget(SceneComponent component, PropertyInfo property, int firstChannel) : base(firstChannel)
        {
            m_Component = component;
            m_Get = (Func<float>)Delegate.CreateDelegate(typeof(Func<float>), component, property.GetGetMethod()!);
            m_Set = (Action<float>)Delegate.CreateDelegate(typeof(Action<float>), component, property.GetSetMethod()!);
        }

        public override bool alive => m_Component;

        public override float[] Read() => new[] { m_Get() };

        public override void Write(float[] values) => m_Set(values[firstChannel]);
    }

    private sealed class ActiveTarget : Target
    {
        private readonly SceneObject? m_Object;

        public ActiveTarget(SceneObject? obj, int firstChannel) : base(firstChannel)
        {
            m_Object = obj;
        }

        public override bool alive => m_Object;

        public override float[] Read() => new[] { m_Object!.activeSelf ? 1f : 0f };

        /// <summary>
        /// A cross-fade from active to inactive switches at its midpoint: blend 0.4 gives 0.6 and
        /// stays active, blend 0.5 gives 0.5 and turns the object off.
        /// </summary>
        public override void Write(float[] values) => m_Object!.SetActive(values[firstChannel] > 0.5f);
    }
}
