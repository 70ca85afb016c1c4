/*
 * Decodes a WAVE byte array into interleaved float samples for an AudioClip. One pass over the
 * chunks picks up the format values and a slice of the sample bytes, skipping chunks with other
 * ids. Only after that pass are the values checked and the samples converted, so the two chunks
 * may come in either order.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine;

/// <summary>Reads uncompressed PCM WAVE files (8, 16 or 32-bit integer samples, any channel count) into an <see cref="AudioClip"/>.</summary>
public static class WavReader
{
    /// <summary>The clip of a WAVE file; throws <see cref="InvalidDataException"/> when the bytes are not one this reads.</summary>
    public static AudioClip Read(byte[] bytes, string name)
    {
        var data = bytes.AsSpan();
        if (data.Length < 12 || Ascii(data, 0) != "RIFF" || Ascii(data, 8) != "WAVE") throw Bad(name, "not a RIFF/WAVE file");
        int channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> pcm = default;
        bool haveFormat = false, haveData = false;
        for (int at = 12; at + 8 <= data.Length;)
        {
            string id = Ascii(data, at);
            // Held as a long so that a size above int.MaxValue stays positive and fails the bounds
            // check below, which also keeps the later casts to int from overflowing.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data[(at + 4)..]);
            int body = at + 8;
            if (size > data.Length - body) throw Bad(name, $"chunk \"{id}\" runs past the end");
            var chunk = data.Slice(body, (int)size);
            if (id == "fmt ")
            {
                if (chunk.Length < 16) throw Bad(name, "format chunk too short");
                int format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                if (format != 1) throw Bad(name, $"format {format} is not integer PCM");
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                haveFormat = true;
            }
            else if (id == "data")
            {
                // A slice over the input, not a copy; if the chunk repeats, the last one wins.
                pcm = chunk;
                haveData = true;
            }
            // Chunks are padded to an even length: a size of 5 advances 6 bytes past the body.
            at = body + (int)size + (int)(size & 1);
        }
        if (!haveFormat || !haveData) throw Bad(name, "format or data chunk missing");
        if (channels < 1 || rate < 1 || bits is not (8 or 16 or 32)) throw Bad(name, $"{channels} channel(s) at {rate} Hz of {bits} bits are not supported");
        int bytesPerSample = bits / 8;
        // Integer division drops a trailing partial frame: 10 bytes of 16-bit stereo give 5
        // values, cut to 4.
        var samples = new float[pcm.Length / bytesPerSample / channels * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = pcm[(i * bytesPerSample)..];
            // 8-bit samples are unsigned around 128, so 0 becomes -1 and 255 about 0.992; the
            // wider ones are signed.
            samples[i] = bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return new AudioClip(name, samples, channels, rate);
    }

    private static string Ascii(ReadOnlySpan<byte> data, int at) => Encoding.ASCII.GetString(data.Slice(at, 4));

    private static InvalidDataException Bad(string name, string why) => new($"audio clip {name}: {why}");
}
