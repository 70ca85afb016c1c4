using K4os.Compression.LZ4;

namespace FrameWork
{
    /// <summary>
    /// Read-only stream over a sequence of chunks, each "flags varint, unpacked length varint,
    /// [compressed length varint], data", where data is one LZ4 block (flags bit 0) or stored bytes.
    /// </summary>
    public sealed class Lz4ChunkStream : Stream
    {
        private const string EndOfStream = "Unexpected end of stream";

        private readonly Stream _input;
        private byte[] _chunk = Array.Empty<byte>();
        private byte[] _packed = Array.Empty<byte>();
        private int _chunkLength;
        private int _chunkPosition;
        private bool _ended;

        public Lz4ChunkStream(Stream input) => _input = input ?? throw new ArgumentNullException(nameof(input));

        public Lz4ChunkStream(byte[] packed) : this(new MemoryStream(packed, writable: false)) { }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        /// <summary>Fills <paramref name="buffer"/> completely unless the stream ends first; 0 at the end.</summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            ArgumentNullException.ThrowIfNull(buffer);
            ArgumentOutOfRangeException.ThrowIfNegative(offset);
            ArgumentOutOfRangeException.ThrowIfNegative(count);
            if (count > buffer.Length - offset) throw new ArgumentOutOfRangeException(nameof(count));
            int copied = 0;
            while (copied < count)
            {
                if (_chunkPosition >= _chunkLength && !NextChunk()) break;
                int n = Math.Min(count - copied, _chunkLength - _chunkPosition);
                Buffer.BlockCopy(_chunk, _chunkPosition, buffer, offset + copied, n);
                _chunkPosition += n;
                copied += n;
            }
            return copied;
        }

        private bool NextChunk()
        {
            while (!_ended)
            {
                if (!TryReadVarint(out ulong flagsRaw, atChunkStart: true))
                {
                    _ended = true;
                    return false;
                }
                uint flags = (uint)flagsRaw;
                TryReadVarint(out ulong unpackedRaw, atChunkStart: false);
                int unpacked = (int)(uint)unpackedRaw;
                bool compressed = (flags & 1) != 0;
                int dataLength = unpacked;
                if (compressed)
                {
                    TryReadVarint(out ulong packedRaw, atChunkStart: false);
                    dataLength = (int)(uint)packedRaw;
                    if (dataLength > unpacked) throw new EndOfStreamException(EndOfStream);
                }
                if (unpacked < 0 || dataLength < 0) throw new InvalidDataException("chunk length out of range");

                if (compressed)
                {
                    // An LZ4 block expands at most about 255 times; refuse larger claims before allocating.
                    if (unpacked > (long)dataLength * 255 + 64) throw new InvalidDataException("chunk claims more data than its block can hold");
                    if (_packed.Length < dataLength) _packed = new byte[dataLength];
                    ReadExactly(_packed, dataLength);
                    if (flags >= 4) throw new NotSupportedException("Chunks with multiple passes are not supported.");
                    if (_chunk.Length < unpacked) _chunk = new byte[unpacked];
                    int decoded = unpacked == 0 ? 0 : LZ4Codec.Decode(_packed, 0, dataLength, _chunk, 0, unpacked);
                    if (decoded != unpacked) throw new InvalidDataException("corrupt LZ4 block: decoded " + decoded + " of " + unpacked + " bytes");
                }
                else
                {
                    // Bounded by what the input can still deliver before anything is allocated.
                    if (_input.CanSeek && dataLength > _input.Length - _input.Position) throw new EndOfStreamException(EndOfStream);
                    if (_chunk.Length < dataLength) _chunk = new byte[dataLength];
                    ReadExactly(_chunk, dataLength);
                }
                _chunkLength = unpacked;
                _chunkPosition = 0;
                if (unpacked > 0) return true;
            }
            return false;
        }

        private void ReadExactly(byte[] into, int length)
        {
            int read = 0;
            while (read < length)
            {
                int n = _input.Read(into, read, length - read);
                if (n <= 0) throw new EndOfStreamException(EndOfStream);
                read += n;
            }
        }

        /// <summary>Reads a varint of at most 10 bytes. False only when the input ends before the first byte of a chunk.</summary>
        private bool TryReadVarint(out ulong value, bool atChunkStart)
        {
            value = 0;
            for (int i = 0; i < 10; i++)
            {
                int b = _input.ReadByte();
                if (b < 0)
                {
                    if (i == 0 && atChunkStart) return false;
                    throw new EndOfStreamException(EndOfStream);
                }
                value |= (ulong)(b & 0x7F) << (7 * i);
                if ((b & 0x80) == 0) return true;
            }
            return true;
        }

        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) _input.Dispose();
            base.Dispose(disposing);
        }
    }
}
