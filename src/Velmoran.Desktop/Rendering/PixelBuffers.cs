namespace Velmoran.Desktop.Rendering;

/// <summary>
/// The buffers pictures are decoded into on their way to the GPU, lent to any thread and given
/// back once uploaded: at most <c>kept</c> stay between pictures, the largest, and are reused by
/// the next. A scene's pictures are large arrays that live a frame or two; the shared array pool
/// would keep copies of them per thread and per size for good.
/// </summary>
internal sealed class PixelBuffers(int kept)
{
    private readonly List<byte[]> spare = new();

    /// <summary>A buffer of at least <paramref name="length"/> bytes, its content undefined.</summary>
    public byte[] Rent(int length)
    {
        lock (spare)
        {
            int best = -1;
            for (int i = 0; i < spare.Count; i++)
                if (spare[i].Length >= length && (best < 0 || spare[i].Length < spare[best].Length)) best = i;
            if (best >= 0)
            {
                var buffer = spare[best];
                spare.RemoveAt(best);
                return buffer;
            }
        }
        return GC.AllocateUninitializedArray<byte>(length);
    }

    public void Return(byte[] buffer)
    {
        lock (spare)
        {
            spare.Add(buffer);
            if (spare.Count <= kept) return;
            int smallest = 0;
            for (int i = 1; i < spare.Count; i++)
                if (spare[i].Length < spare[smallest].Length) smallest = i;
            spare.RemoveAt(smallest);
        }
    }
}
