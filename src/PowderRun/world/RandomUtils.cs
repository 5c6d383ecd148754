namespace PowderRun.World;

/// <summary>Uniform picks from a list of variants (models, materials).</summary>
public static class RandomUtils
{
    public static T RandomPicker<T>(T[] array) => array[pickIndex(array.Length)];

    public static T RandomPicker<T>(IReadOnlyList<T> list) => list[pickIndex(list.Count)];

    static int pickIndex(int count)
    {
        if (count == 0) throw new ArgumentException("cannot pick from an empty list of variants");
        return Rand.Range(0, count);
    }
}
