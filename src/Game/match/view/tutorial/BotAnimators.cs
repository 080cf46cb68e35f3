using Engine;

namespace Fennick.Tutorial;

/// <summary>The animators a bot's action drives; its model hands them over once it has loaded.</summary>
public interface IBotAnimated
{
    void AddAnimators(IReadOnlyList<Animator> animators);
}

/// <summary>What a bot's actions do to their animators.</summary>
internal static class BotAnimators
{
    private const string k_Alive = "Alive";
    private const string k_Shoot = "Shoot";

    /// <summary>A bot without animators never acts.</summary>
    public static bool IsAlive(List<Animator> animators) => animators.Count > 0 && animators[0] != null && animators[0].GetBool(k_Alive);

    public static void SetAlive(List<Animator> animators)
    {
        for (int i = 0; i < animators.Count; i++)
            animators[i]?.SetBool(k_Alive, true);
    }

    public static void Shoot(List<Animator> animators)
    {
        for (int i = 0; i < animators.Count; i++)
            animators[i]?.SetTrigger(k_Shoot);
    }

    public static void Add(List<Animator> animators, IReadOnlyList<Animator> added)
    {
        for (int i = 0; i < added.Count; i++)
        {
            if (added[i] != null && !animators.Contains(added[i]))
                animators.Add(added[i]);
        }
    }
}
