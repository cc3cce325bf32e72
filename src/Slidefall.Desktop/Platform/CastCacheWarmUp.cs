namespace Slidefall.Desktop;

/// <summary>
/// The runtime remembers the outcome of type checks it cannot answer from the type alone (a store into an
/// array of a base type, a type test in shared generic code) in one table for the whole process. The table
/// starts small and is replaced by one twice as large whenever a slot runs out, and that new table is allocated
/// on whichever thread asked: under load that was now and then a frame of the game, thousands of bytes at
/// once. Filled here to its largest size at start-up, the table never grows again, so no frame pays for it.
/// </summary>
public static class CastCacheWarmUp
{
    // 64 × 64 distinct pairs overflow every table smaller than the largest (4,096 entries). Named outright rather
    // than made at run time, so that a natively compiled build has every one of them too.
    static readonly Type[] _types =
    {
        typeof(object[]), typeof(object[][]), typeof(object[][][]), typeof(object[][][][]), typeof(object[,]), typeof(object[,][]), typeof(object[][,]), typeof(object[,,]),
        typeof(string[]), typeof(string[][]), typeof(string[][][]), typeof(string[][][][]), typeof(string[,]), typeof(string[,][]), typeof(string[][,]), typeof(string[,,]),
        typeof(Type[]), typeof(Type[][]), typeof(Type[][][]), typeof(Type[][][][]), typeof(Type[,]), typeof(Type[,][]), typeof(Type[][,]), typeof(Type[,,]),
        typeof(Exception[]), typeof(Exception[][]), typeof(Exception[][][]), typeof(Exception[][][][]), typeof(Exception[,]), typeof(Exception[,][]), typeof(Exception[][,]), typeof(Exception[,,]),
        typeof(Delegate[]), typeof(Delegate[][]), typeof(Delegate[][][]), typeof(Delegate[][][][]), typeof(Delegate[,]), typeof(Delegate[,][]), typeof(Delegate[][,]), typeof(Delegate[,,]),
        typeof(Array[]), typeof(Array[][]), typeof(Array[][][]), typeof(Array[][][][]), typeof(Array[,]), typeof(Array[,][]), typeof(Array[][,]), typeof(Array[,,]),
        typeof(Attribute[]), typeof(Attribute[][]), typeof(Attribute[][][]), typeof(Attribute[][][][]), typeof(Attribute[,]), typeof(Attribute[,][]), typeof(Attribute[][,]), typeof(Attribute[,,]),
        typeof(Stream[]), typeof(Stream[][]), typeof(Stream[][][]), typeof(Stream[][][][]), typeof(Stream[,]), typeof(Stream[,][]), typeof(Stream[][,]), typeof(Stream[,,]),
    };

    /// <summary>
    /// Runs type checks of thousands of distinct type pairs, then the same again: a second round that
    /// allocates nothing proves the table has stopped growing. Returns the bytes that second round allocated.
    /// </summary>
    public static long Fill()
    {
        CheckAll(_types);
        long before = GC.GetAllocatedBytesForCurrentThread();
        CheckAll(_types);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    static int CheckAll(Type[] types)
    {
        int assignable = 0;
        for (int i = 0; i < types.Length; i++)
            for (int j = 0; j < types.Length; j++)
                if (types[i].IsAssignableFrom(types[j])) assignable++;
        return assignable;
    }
}
