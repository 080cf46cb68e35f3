using System.Collections;
using Engine;

namespace Fennick.Player;

/// <summary>
/// One character's animators (body and each equipment model) driven as one: every command goes to each of them, in
/// list order. A plain object, made with the competitor's record.
/// </summary>
public class CharacterAnimator
{
    public enum EAnimationIndex
    {
        InCover = 0,
        Hit = 1,
        Alive = 2,
        Shoot = 3,
        AimingVertical = 4,
        AimingHorizontal = 5,
        Disoriented = 6,
    }

    public enum ELayerIndex
    {
        Hit = 0,
        Death = 1,
    }

    public static readonly string[] l_AnimationKeys =
        ["InCover", "Hit", "Alive", "Shoot", "AimingVertical", "AimingHorizontal", "Disoriented"];

    public static readonly string[] l_SecondaryLayers = ["Hit", "Death"];

    /// <summary>The vertical aim of a character without animators: level.</summary>
    public const float LevelVertical = 0.5f;

    private List<Animator> m_Animators = new();
    private bool m_EmptyReported;

    public List<Animator> animators
    {
        get => m_Animators;
        set => m_Animators = value ?? new List<Animator>();
    }

    private static string Key(EAnimationIndex index) => l_AnimationKeys[(int)index];

    public void Clear() => m_Animators.Clear();

    public void AddAnimator(Animator animator) => m_Animators.Add(animator);

    public void AddRange(Animator[] animators) => m_Animators.AddRange(animators);

    public void RemoveAnimator(Animator animator) => m_Animators.Remove(animator);

    public void OnShoot()
    {
        foreach (var animator in m_Animators)
        {
            animator.SetBool(Key(EAnimationIndex.InCover), false);
            animator.SetTrigger(Key(EAnimationIndex.Shoot));
            if (animator.GetBool(Key(EAnimationIndex.Alive)))
            {
                SetLayerWeight(animator, ELayerIndex.Hit, 0f);
                SetLayerWeight(animator, ELayerIndex.Death, 0f);
            }
        }
    }

    public void OnHit()
    {
        foreach (var animator in m_Animators)
        {
            SetLayerWeight(animator, ELayerIndex.Hit, 1f);
            animator.SetTrigger(Key(EAnimationIndex.Hit));
        }
    }

    public void OnDisoriented()
    {
        foreach (var animator in m_Animators)
        {
            SetLayerWeight(animator, ELayerIndex.Death, 1f);
            animator.SetTrigger(Key(EAnimationIndex.Disoriented));
        }
    }

    public void ResetDisoriented()
    {
        foreach (var animator in m_Animators)
            animator.ResetTrigger(Key(EAnimationIndex.Disoriented));
    }

    public void SetCover(bool inCover)
    {
        foreach (var animator in m_Animators)
            animator.SetBool(Key(EAnimationIndex.InCover), inCover);
    }

    public void SetAlive(bool alive)
    {
        foreach (var animator in m_Animators)
        {
            SetLayerWeight(animator, ELayerIndex.Death, 1f);
            animator.SetBool(Key(EAnimationIndex.Alive), alive);
        }
    }

    public void SetAimingVertical(float value)
    {
        foreach (var animator in m_Animators)
            animator.SetFloat(Key(EAnimationIndex.AimingVertical), value);
    }

    public void SetAimingHorizontal(float value)
    {
        foreach (var animator in m_Animators)
            animator.SetFloat(Key(EAnimationIndex.AimingHorizontal), value);
    }

    public void SetSpeed(float speed)
    {
        foreach (var animator in m_Animators)
            animator.speed = speed;
    }

    public void Update(float deltaTime)
    {
        foreach (var animator in m_Animators)
            animator.Update(deltaTime);
    }

    /// <summary>
    /// The first animator's vertical aim. A character without animators (a template that lacks them) reads as level,
    /// logged once, rather than failing inside the server message that asked.
    /// </summary>
    public float GetCurrentVertical()
    {
        if (m_Animators.Count > 0)
            return m_Animators[0].GetFloat(Key(EAnimationIndex.AimingVertical));
        if (!m_EmptyReported)
        {
            m_EmptyReported = true;
            Log.Warning($"{nameof(CharacterAnimator)}::{nameof(GetCurrentVertical)} a character without animators aims level");
        }
        return LevelVertical;
    }

    /// <summary>A routine for the caller's component: the cover pose after <paramref name="delay"/> seconds of game time.</summary>
    public IEnumerator DelayedOnCover(float delay, bool inCover)
    {
        yield return new WaitSeconds(delay);
        SetCover(inCover);
    }

    // equipment animators may lack the secondary layers: only those that have them take the weight
    private static void SetLayerWeight(Animator animator, ELayerIndex layer, float weight)
    {
        int index = animator.GetLayerIndex(l_SecondaryLayers[(int)layer]);
        if (index >= 0)
            animator.SetLayerWeight(index, weight);
    }
}
