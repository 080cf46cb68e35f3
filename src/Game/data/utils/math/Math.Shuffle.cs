namespace Fennick.Utils;

public static partial class Math
{
    // The engine has no shared random generator; this one plays that part. Main thread only.
    private static readonly Random s_Random = new();

    /// <summary>Fisher–Yates shuffle in place.</summary>
    public static void Shuffle<T>(IList<T> list) => Shuffle(list, s_Random);

    public static void Shuffle<T>(IList<T> list, Random random)
    {
        for (int n = list.Count; n > 1; n--)
        {
            int k = random.Next(n);
            (list[n - 1], list[k]) = (list[k], list[n - 1]);
        }
    }
}
