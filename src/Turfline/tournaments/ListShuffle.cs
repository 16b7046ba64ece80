using Turfline.Platform;

namespace Turfline;

// The tournaments' list shuffle: uniform and driven by the game's generator, so a seeded run repeats.
internal static class ListShuffle
{
    public static void Shuffle<T>(IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = Rng.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
