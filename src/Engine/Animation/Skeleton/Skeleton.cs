using System.Numerics;

namespace Engine;

/// <summary>
/// One posed instance of a <see cref="SkeletonData"/>: bones, slots, the active skin and a colour tint. A slot's
/// attachment name is looked up in the active skin, then in the "default" skin, so changing the skin swaps what every slot shows.
/// </summary>
public sealed class Skeleton
{
    private readonly SkeletonBone[] m_Bones;
    private readonly SkeletonSlot[] m_Slots;

    public Skeleton(SkeletonData data)
    {
        this.data = data ?? throw new ArgumentNullException(nameof(data));
        var boneData = data.bones.Where(static b => b is not null).ToArray();
        m_Bones = new SkeletonBone[boneData.Length];
        for (var i = 0; i < boneData.Length; i++)
        {
            var parent = boneData[i].parent.Length == 0 ? -1 : Array.FindIndex(boneData, 0, i, b => b.name == boneData[i].parent);
            if (parent < 0 && boneData[i].parent.Length > 0)
            {
                Log.Warning($"Skeleton(SkeletonData): bone {boneData[i].name} of {data.name} names the parent \"{boneData[i].parent}\", which is not declared before it; it is a root");
            }
            m_Bones[i] = new SkeletonBone(boneData[i], parent);
        }
        m_Slots = data.slots.Where(static s => s is not null).Select(s => new SkeletonSlot(s, Array.FindIndex(boneData, b => b.name == s.bone))).ToArray();
        skin = data.defaultSkin;
        UpdateWorldTransform();
    }

    public SkeletonData data { get; }

    public IReadOnlyList<SkeletonBone> bones => m_Bones;

    /// <summary>The slots in drawing order (first drawn first, behind the others).</summary>
    public IReadOnlyList<SkeletonSlot> slots => m_Slots;

    public SkeletonSkin? skin { get; private set; }

    /// <summary>Multiplies every slot's colour.</summary>
    public Color color { get; set; } = Color.White;

    /// <summary>Makes the named skin active; false (and no change) when the data has no skin of that name.</summary>
    public bool SetSkin(string skinName)
    {
        var found = data.FindSkin(skinName);
        if (found is null)
        {
            return false;
        }
        skin = found;
        return true;
    }

    public SkeletonBone? FindBone(string boneName)
    {
        var i = FindBoneIndex(boneName);
        return i < 0 ? null : m_Bones[i];
    }

    // the animation state looks bones and slots up every frame: a plain loop and cached name readers allocate nothing
    public int FindBoneIndex(string boneName) => IndexByName(m_Bones, boneName, static b => b.name);

    public SkeletonSlot? FindSlot(string slotName)
    {
        var i = FindSlotIndex(slotName);
        return i < 0 ? null : m_Slots[i];
    }

    public int FindSlotIndex(string slotName) => IndexByName(m_Slots, slotName, static s => s.name);

    private static int IndexByName<T>(T[] items, string name, Func<T, string> nameOf)
    {
        for (var i = 0; i < items.Length; i++)
        {
            if (string.Equals(nameOf(items[i]), name, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var b in m_Bones)
        {
            b.SetToSetupPose();
        }
    }

    public void SetSlotsToSetupPose()
    {
        foreach (var s in m_Slots)
        {
            s.SetToSetupPose();
        }
    }

    /// <summary>What the slot shows now: its attachment in the active skin, else in the default skin; null for none.</summary>
    public SkinAttachment? GetAttachment(SkeletonSlot slot)
    {
        if (slot.attachmentName.Length == 0)
        {
            return null;
        }
        return skin?.Find(slot.name, slot.attachmentName) ?? data.defaultSkin?.Find(slot.name, slot.attachmentName);
    }

    /// <summary>Computes every bone's world transform from the local values (parents are declared before their children).</summary>
    public void UpdateWorldTransform()
    {
        foreach (var b in m_Bones)
        {
            b.world = b.parentIndex < 0 ? b.local : b.local * m_Bones[b.parentIndex].world;
        }
    }

    /// <summary>The visible attachments as quads in skeleton space, in drawing order, with slot, skeleton and <paramref name="tint"/> colours applied.</summary>
    public void CollectQuads(List<SpriteQuad> into, Color tint, Matrix3x2 toWorld)
    {
        foreach (var slot in m_Slots)
        {
            var a = GetAttachment(slot);
            if (a is null)
            {
                continue;
            }
            var colour = tint * color * slot.color * a.color;
            if (colour.a <= 0f)
            {
                continue;
            }
            var bone = slot.boneIndex >= 0 ? m_Bones[slot.boneIndex].world : Matrix3x2.Identity;
            var m = Matrix3x2.CreateRotation(a.rotation * EngineMath.Deg2Rad) * Matrix3x2.CreateTranslation(a.x, a.y) * bone * toWorld;
            var hw = a.width / 2f;
            var hh = a.height / 2f;
            into.Add(new SpriteQuad(
                Vector2.Transform(new Vector2(-hw, -hh), m),
                Vector2.Transform(new Vector2(hw, -hh), m),
                Vector2.Transform(new Vector2(hw, hh), m),
                Vector2.Transform(new Vector2(-hw, hh), m),
                colour,
                a.sprite.Length == 0 ? null : a.sprite));
        }
    }
}
