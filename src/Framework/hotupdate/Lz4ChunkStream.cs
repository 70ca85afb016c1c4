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

        // The input is either a stream or, for packed bytes in memory, the array itself, which the
        // reader decodes from in place instead of copying each block out first.
        private readonly Stream? _input;
        private readonly byte[]? _source;
        private int _sourcePosition;
        private byte[] _chunk = Array.Empty<byte>();
        private byte[] _packed = Array.Empty<byte>();
        private int _chunkLength;
        private int _chunkPosition;
        private bool _ended;
        private readonly long _maxUnpacked;
        private long _declared;

        /// <summary>A chunk whose unpacked length would take the whole stream past its limit.</summary>
        public sealed class LimitExceededException(string message) : IOException(message);

        /// <param name="maxUnpackedBytes">The most bytes the whole stream may unpack to; a chunk that would pass it
        /// throws <see cref="LimitExceededException"/> before anything is allocated for it.</param>
        public Lz4ChunkStream(Stream input, long maxUnpackedBytes = long.MaxValue)
        {
            _input = input ?? throw new ArgumentNullException(nameof(input));
            _maxUnpacked = maxUnpackedBytes;
        }

        /// <inheritdoc cref="Lz4ChunkStream(Stream, long)"/>
        public Lz4ChunkStream(byte[] packed, long maxUnpackedBytes = long.MaxValue)
        {
            _source = packed ?? throw new ArgumentNullException(nameof(packed));
            _maxUnpacked = maxUnpackedBytes;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        /// <summary>
        /// Fills <paramref name="buffer"/> completely unless the stream ends first; 0 at the end. A chunk
        /// that fits whole in what is left of the request is decoded straight into <paramref name="buffer"/>.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            ArgumentNullException.ThrowIfNull(buffer);
            ArgumentOutOfRangeException.ThrowIfNegative(offset);
            ArgumentOutOfRangeException.ThrowIfNegative(count);
            if (count > buffer.Length - offset) throw new ArgumentOutOfRangeException(nameof(count));
            int copied = 0;
            while (copied < count)
            {
                if (_chunkPosition < _chunkLength)
                {
                    int n = Math.Min(count - copied, _chunkLength - _chunkPosition);
                    Buffer.BlockCopy(_chunk, _chunkPosition, buffer, offset + copied, n);
                    _chunkPosition += n;
                    copied += n;
                    continue;
                }
                if (!NextHeader(out var header)) break;
                if (header.Unpacked <= count - copied)
                {
                    LoadChunk(header, buffer, offset + copied);
                    copied += header.Unpacked;
                }
                else
                {
                    if (_chunk.Length < header.Unpacked) _chunk = new byte[header.Unpacked];
                    LoadChunk(header, _chunk, 0);
                    _chunkLength = header.Unpacked;
                    _chunkPosition = 0;
                }
            }
            return copied;
        }

        private readonly record struct ChunkHeader(uint Flags, int Unpacked, int DataLength, bool Compressed);

        /// <summary>The next chunk's header, its lengths checked; false at the normal end of the input.</summary>
        private bool NextHeader(out ChunkHeader header)
        {
            header = default;
            if (_ended) return false;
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
            if (unpacked > _maxUnpacked - _declared) throw new LimitExceededException($"the chunks unpack to more than the limit of {_maxUnpacked} bytes");
            _declared += unpacked;
            // An LZ4 block expands at most about 255 times; refuse larger claims before allocating.
            if (compressed && unpacked > (long)dataLength * 255 + 64) throw new InvalidDataException("chunk claims more data than its block can hold");
            // Bounded by what the input can still deliver before anything is allocated.
            if (!compressed && dataLength > Remaining()) throw new EndOfStreamException(EndOfStream);
            header = new ChunkHeader(flags, unpacked, dataLength, compressed);
            return true;
        }

        /// <summary>Reads the chunk's data and writes its unpacked bytes at <paramref name="at"/>.</summary>
        private void LoadChunk(ChunkHeader header, byte[] into, int at)
        {
            if (!header.Compressed)
            {
                ReadInput(into, at, header.DataLength);
                return;
            }
            byte[] block;
            int blockAt;
            if (_source != null)
            {
                if (header.DataLength > _source.Length - _sourcePosition) throw new EndOfStreamException(EndOfStream);
                block = _source;
                blockAt = _sourcePosition;
                _sourcePosition += header.DataLength;
            }
            else
            {
                if (_packed.Length < header.DataLength) _packed = new byte[header.DataLength];
                ReadInput(_packed, 0, header.DataLength);
                block = _packed;
                blockAt = 0;
            }
            if (header.Flags >= 4) throw new NotSupportedException("Chunks with multiple passes are not supported.");
            int decoded = header.Unpacked == 0 ? 0 : LZ4Codec.Decode(block, blockAt, header.DataLength, into, at, header.Unpacked);
            if (decoded != header.Unpacked) throw new InvalidDataException("corrupt LZ4 block: decoded " + decoded + " of " + header.Unpacked + " bytes");
        }

        private long Remaining()
        {
            if (_source != null) return _source.Length - _sourcePosition;
            return _input!.CanSeek ? _input.Length - _input.Position : long.MaxValue;
        }

        private void ReadInput(byte[] into, int at, int length)
        {
            if (_source != null)
            {
                if (length > _source.Length - _sourcePosition) throw new EndOfStreamException(EndOfStream);
                Buffer.BlockCopy(_source, _sourcePosition, into, at, length);
                _sourcePosition += length;
                return;
            }
            int read = 0;
            while (read < length)
            {
                int n = _input!.Read(into, at + read, length - read);
                if (n <= 0) throw new EndOfStreamException(EndOfStream);
                read += n;
            }
        }

        private int ReadInputByte()
        {
            if (_source == null) return _input!.ReadByte();
            return _sourcePosition < _source.Length ? _source[_sourcePosition++] : -1;
        }

        /// <summary>Reads a varint of at most 10 bytes. False only when the input ends before the first byte of a chunk.</summary>
        private bool TryReadVarint(out ulong value, bool atChunkStart)
        {
            value = 0;
            for (int i = 0; i < 10; i++)
            {
                int b = ReadInputByte();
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
            if (disposing) _input?.Dispose();
            base.Dispose(disposing);
        }
    }
}
