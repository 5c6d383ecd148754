namespace PowderRun.World;

/// <summary>Uniform picks from a list of variants (models, materials).</summary>
public static class RandomUtils
{
    public static T RandomPicker<T>(T[] array) => array[pickIndex(array.Length)];

    public static T RandomPicker<T>(IReadOnlyList<T> list) => list[pickIndex(list.Count)];

    /// <summary>A uniform index below <paramref name="count"/>, from the world stream.</summary>
    public static int pickIndex(int count)
    {
        if (count == 0) throw new ArgumentException("cannot pick from an empty list of variants");
        return Rand.world.Range(0, count);
    }
}
