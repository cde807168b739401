using System.Reflection;
using Jitter2;

namespace LaceStep.Engine.Physics;

/// <summary>
/// Sizes the broad phase's table of overlapping pairs to the worlds this game makes. Jitter keeps
/// that table at no fewer than 16,384 slots and walks every slot each step to find the pairs to
/// collide, while a level has a few dozen pairs at a time: the walk was most of a step. The library
/// offers no setting for it, so a new, still empty world gets a smaller empty table here, sized for
/// the pairs of a level change. Should it still fill past half, it grows by the library's own rule
/// (it doubles, to 16,384 at least), and it never shrinks below 16,384 by itself, so
/// <see cref="Trim"/> gives it back its small size once those pairs are gone, through the library's
/// own resize.
/// </summary>
/// <remarks>
/// This reaches into the library's internals: the tree's private <c>potentialPairs</c> set and its
/// public-on-an-internal-type <c>Slots</c> array (a power-of-two array of pair structs, an all-zero
/// struct marking an empty slot). <see cref="Fit"/> checks that layout and leaves the world as it
/// came when anything differs; a test fails loudly when it does, so a new release is noticed.
/// </remarks>
internal static class PairTable
{
    /// <summary>
    /// Slots of the table a new world starts with: room for 1,024 pairs before the library's rule
    /// grows it. Play makes a few dozen, but for the frame of a level change the old level's
    /// platforms still stand where the new ones are placed, and the shipped levels then make up to
    /// about 900; a table that grew there would be made anew, and made small again, at such changes.
    /// </summary>
    internal const int Slots = 2048;

    private static readonly FieldInfo? PairsField =
        typeof(Jitter2.Collision.DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);

    private static readonly FieldInfo? SlotsField =
        PairsField?.FieldType.GetField("Slots", BindingFlags.Public | BindingFlags.Instance);

    private static readonly MethodInfo? ResizeMethod =
        PairsField?.FieldType.GetMethod("Resize", BindingFlags.NonPublic | BindingFlags.Instance, [typeof(int)]);

    /// <summary>When false, new worlds keep the library's own table (the benchmarks compare the two).</summary>
    internal static bool Enabled { get; set; } = true;

    /// <summary>
    /// Gives a new world's empty pair table <paramref name="slots"/> slots (a power of two); true
    /// when it did. A world that already holds pairs, or a library whose layout is not the one
    /// described above, is left alone.
    /// </summary>
    internal static bool Fit(World world, int slots = Slots)
    {
        if (slots < 2 || (slots & (slots - 1)) != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(slots), slots, "the pair table's size must be a power of two");
        }

        if (PairsField is null || SlotsField is null || world.DynamicTree.HashSetInfo.Count != 0)
        {
            return false;
        }

        var set = PairsField.GetValue(world.DynamicTree);
        if (set is null || SlotsField.GetValue(set) is not Array { Rank: 1 } old
            || old.GetType().GetElementType() is not { IsValueType: true } pair)
        {
            return false;
        }

        SlotsField.SetValue(set, Array.CreateInstance(pair, slots));
        return world.DynamicTree.HashSetInfo.TotalSize == slots;
    }

    /// <summary>
    /// Shrinks a table the library grew past <paramref name="slots"/> once it is less than an eighth
    /// full, to the smallest power of two at least <paramref name="slots"/> that keeps it under a
    /// quarter full; true when it did. Cheap to ask every step: it reads two numbers.
    /// </summary>
    internal static bool Trim(World world, int slots = Slots)
    {
        var (total, count) = world.DynamicTree.HashSetInfo;
        if (total <= slots || count * 8 >= total || ResizeMethod is null || PairsField?.GetValue(world.DynamicTree) is not { } set)
        {
            return false;
        }

        int size = slots;
        while (size < count * 4)
        {
            size *= 2;
        }

        ResizeMethod.Invoke(set, [size]);
        return world.DynamicTree.HashSetInfo.TotalSize == size;
    }
}
