using System.Buffers.Binary;

namespace Velmoran.Desktop.Tests.Support;

/// <summary>Reads the sound OpenAL's wave-file driver has written so far (see
/// <see cref="HostEnvironment"/>), while it is still being written or after.</summary>
internal static class CapturedSound
{
    /// <summary>The first channel's samples as fractions of full scale, the sample rate, and the
    /// bytes of one sample frame and of the header before the first, so a file length noted while
    /// the game ran can be turned into a sample index.</summary>
    public sealed record Capture(float[] Samples, int Rate, int FrameBytes, int DataStart)
    {
        /// <summary>The sample the file had reached when it was <paramref name="length"/> bytes long.</summary>
        public int SampleAt(long length) => (int)Math.Clamp((length - DataStart) / FrameBytes, 0, Samples.Length);
    }

    public static Capture Read(string path)
    {
        if (!File.Exists(path)) return new Capture([], 1, 1, 0);
        byte[] bytes;
        using (var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            bytes = new byte[f.Length];
            f.ReadExactly(bytes);
        }
        int at = 12, bits = 16, format = 1, channels = 1, rate = 1;
        while (at + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 4));
            if (id == "fmt ")
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(at + 8));
                channels = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(at + 10));
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 12));
                bits = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(at + 22));
                // WAVE_FORMAT_EXTENSIBLE: the sub-format's first two bytes are the format code.
                if (format == 0xFFFE) format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(at + 32));
            }
            if (id == "data") { at += 8; break; }
            at += 8 + size;
        }
        int frame = bits / 8 * channels;
        var samples = new float[Math.Max(0, (bytes.Length - at) / frame)];
        for (int n = 0; n < samples.Length; n++)
        {
            int i = at + n * frame;
            samples[n] = bits switch
            {
                8 => (bytes[i] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(i)) / 32768f,
                32 when format == 3 => BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(i)),
                _ => BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(i)) / 2147483648f,
            };
        }
        return new Capture(samples, rate, frame, at);
    }

    /// <summary>The root mean square of the samples from <paramref name="from"/> up to <paramref name="to"/>.</summary>
    public static float Loudness(float[] samples, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++) sum += samples[i] * samples[i];
        return to > from ? (float)Math.Sqrt(sum / (to - from)) : 0f;
    }
}
