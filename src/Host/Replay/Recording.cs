/*
 * Holds a write-only memory stream that can be cleared and refilled, and the reader that loads a
 * whole recording into memory. Read checks the magic bytes, reads the plain header, then hands the
 * compressed rest to ReadBody, which turns tagged records into one flat event list and a frame
 * list that points into it by start and count. The nested Reader decodes the numbers and texts for
 * both stages. Truncated or damaged data surfaces as a RecordingException that tells where reading
 * stopped.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace CoilArena.Host.Replay;

/// <summary>A growable byte buffer that is a stream to write into and keeps its array from block to block.</summary>
internal sealed class BlockBuffer : Stream
{
    public const int BLOCK = 16 * 1024;
    private byte[] mBytes = new byte[BLOCK * 2];
    private int mLength;

    /// <summary>
    /// A view of the live array, not a copy: use it before the next Clear or write, which may
    /// overwrite the bytes or move to a new array.
    /// </summary>
    public ReadOnlySpan<byte> Written => mBytes.AsSpan(0, mLength);
    public void Clear() => mLength = 0;

    public override void WriteByte(byte value)
    {
        Ensure(1);
        mBytes[mLength++] = value;
    }

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        Ensure(buffer.Length);
        buffer.CopyTo(mBytes.AsSpan(mLength));
        mLength += buffer.Length;
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    private void Ensure(int more)
    {
        if (mLength + more <= mBytes.Length) return;
        // Doubling keeps repeated small writes cheap, and the second term covers one big write:
        // 100,000 bytes into the empty 32,768-byte array need more than the doubled 65,536, so the
        // array becomes 100,000 long.
        Array.Resize(ref mBytes, Math.Max(mBytes.Length * 2, mLength + more));
    }

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => mLength;
    /// <summary>
    /// Writes only append, so the position is the same as the length.
    /// </summary>
    public override long Position { get => mLength; set => throw new NotSupportedException(); }
    public override void Flush() { }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}

/// <summary>A whole recording read into memory, frame by frame.</summary>
public sealed class Recording
{
    /// <summary>Texts and names longer than this are not from a recording of ours.</summary>
    public const int MAX_TEXT = 1 << 20;

    // Bounds far beyond any run (days of frames), so a damaged or hostile file cannot make the reader eat the memory.
    public const int MAX_FRAMES = 20_000_000;
    public const int MAX_EVENTS = 20_000_000;
    /// <summary>
    /// Caps the sum of the texts one Reader decodes, since many texts under MAX_TEXT could still
    /// add up. Header and body use separate readers, so each has its own allowance.
    /// </summary>
    private const long MAX_TEXT_BYTES = 64L << 20;

    private Recording(RecordingHeader header, List<RecordedFrame> frames, List<RecordedEvent> events, ulong finalFingerprint)
    {
        Header = header;
        Frames = frames;
        Events = events;
        FinalFingerprint = finalFingerprint;
    }

    public RecordingHeader Header { get; }
    public IReadOnlyList<RecordedFrame> Frames { get; }
    public IReadOnlyList<RecordedEvent> Events { get; }
    public ulong FinalFingerprint { get; }

    /// <summary>Reads a recording; anything that is not a whole recording of this format throws <see cref="RecordingException"/>.</summary>
    public static Recording Read(Stream stream)
    {
        var r = new Reader(stream);
        var magic = RecordingFormat.Magic;
        if (stream.CanSeek && stream.Length == 0) throw new RecordingException("the file is empty");
        // The first byte is read apart from the rest so that an empty stream, a foreign file and a
        // cut-off header each get their own message. This also covers streams that cannot seek.
        int first = stream.ReadByte();
        if (first < 0) throw new RecordingException("the file is empty");
        if (first != magic[0]) throw new RecordingException("not a Coil Arena recording");
        for (int i = 1; i < magic.Length; i++)
        {
            int b = stream.ReadByte();
            if (b < 0) throw new RecordingException("truncated inside its header");
            if (b != magic[i]) throw new RecordingException("not a Coil Arena recording");
        }
        try
        {
            ushort format = r.U16();
            if (format != RecordingFormat.VERSION)
                throw new RecordingException($"recording format {format}, this game reads format {RecordingFormat.VERSION}");
            var version = r.Text();
            int seed = r.I32();
            // Read as signed and cast back to unsigned, which keeps the same 32 bits. The operands
            // run left to right, so their order here is the file's order.
            var state = ((uint)r.I32(), (uint)r.I32(), (uint)r.I32(), (uint)r.I32());
            int ads = r.Byte();
            if (!Enum.IsDefined((AdsMode)ads)) throw new RecordingException($"unknown ads mode {ads} in its header");
            bool autoClose = r.Byte() != 0;
            var screen = new Vector2(r.F32(), r.F32());
            var content = new List<(string, ulong)>();
            // Name before hash: arguments are evaluated left to right, and that must match the
            // order in the file.
            for (ulong n = r.Count(); n > 0; n--) content.Add((r.Text(), r.U64()));
            var store = new List<(string, string)>();
            for (ulong n = r.Count(); n > 0; n--) store.Add((r.Text(), r.Text()));
            var header = new RecordingHeader
            {
                GameVersion = version, Seed = seed, RandomState = state, AdsMode = (AdsMode)ads, AdsAutoClose = autoClose,
                ScreenSize = screen, Content = content, Store = store,
            };
            // The header's Reader takes no more bytes than it decodes, so the stream now stands
            // exactly at the start of the compressed data. Adding read-ahead to Reader would break
            // this. The caller's stream stays open.
            return ReadBody(header, new Reader(new DeflateStream(stream, CompressionMode.Decompress, leaveOpen: true)));
        }
        catch (EndOfStreamException)
        {
            throw new RecordingException("truncated inside its header");
        }
    }

    /// <summary>
    /// Input records come before the frame they belong to and observations after it. Input
    /// therefore gathers at the end of the events until a frame tag claims it, while Output
    /// attaches each observation to the newest frame.
    /// </summary>
    private static Recording ReadBody(RecordingHeader header, Reader r)
    {
        var frames = new List<RecordedFrame>();
        var events = new List<RecordedEvent>();
        // Index of the first event that no frame owns yet; the events from here to the end of the
        // list are input waiting for the next frame.
        int inputStart = 0;
        float dt = 0;
        bool hasDt = false;
        try
        {
            while (true)
            {
                // Running out of data between records shows up here as -1; inside a record it
                // throws EndOfStreamException, caught below. Either way the recording is refused,
                // because only the end tag completes it.
                int tag = r.TryByte();
                if (tag < 0) throw new RecordingException($"truncated after frame {frames.Count} (no final fingerprint)");
                if (events.Count >= MAX_EVENTS) throw new RecordingException("garbled: more records than any run holds");
                switch (tag)
                {
                    case RecordingFormat.FRAME_TAG:
                        if (frames.Count >= MAX_FRAMES) throw new RecordingException("garbled: more frames than any run holds");
                        dt = r.F32();
                        if (!float.IsFinite(dt) || dt < 0) throw new RecordingException($"frame {frames.Count + 1} has an unusable frame time");
                        hasDt = true;
                        // With two inputs waiting at the start, the first frame gets input 0 to 1
                        // and an output range that begins at 2 and is still empty. Output
                        // lengthens that range as observations arrive.
                        frames.Add(new RecordedFrame(dt, inputStart, events.Count - inputStart, events.Count, 0));
                        inputStart = events.Count;
                        break;
                    case RecordingFormat.RUN_TAG:
                        {
                            // A run stores no time of its own and repeats the last one read, so a
                            // frame tag must have come first.
                            if (!hasDt) throw new RecordingException("garbled: frames before any frame time");
                            ulong n = r.Var();
                            if (n == 0 || (ulong)frames.Count + n > MAX_FRAMES) throw new RecordingException("garbled: a run of frames out of range");
                            // Waiting input goes to the first frame of the run.
                            frames.Add(new RecordedFrame(dt, inputStart, events.Count - inputStart, events.Count, 0));
                            inputStart = events.Count;
                            // The remaining frames have no input. With n = 3 and two waiting
                            // events, the first frame owns both and the other two own none;
                            // observations that follow the run go to its last frame.
                            for (ulong i = 1; i < n; i++) frames.Add(new RecordedFrame(dt, inputStart, 0, inputStart, 0));
                            break;
                        }
                    case (int)RecordKind.Pointer:
                        {
                            int phase = r.Byte();
                            if (phase > (int)PointerPhase.Release) throw new RecordingException($"garbled: pointer phase {phase}");
                            var p = new Vector2(r.F32(), r.F32());
                            // Keeps the low 32 bits, so a negative id stored as unsigned comes
                            // back: 4294967295 becomes -1.
                            int id = (int)(uint)r.Var();
                            int target = (int)(uint)r.Var();
                            events.Add(new RecordedEvent(RecordKind.Pointer, (PointerPhase)phase, p, id, target, "", "", 0));
                            break;
                        }
                    case (int)RecordKind.Command:
                        events.Add(new RecordedEvent(RecordKind.Command, default, default, 0, 0, r.Text(), "", 0));
                        break;
                    case (int)RecordKind.Screen:
                        events.Add(new RecordedEvent(RecordKind.Screen, default, new Vector2(r.F32(), r.F32()), 0, 0, "", "", 0));
                        break;
                    case (int)RecordKind.Arrival:
                        {
                            var name = r.Text();
                            uint z = (uint)r.Var();
                            // Undoes zigzag coding, where the lowest bit holds the sign: 4 gives
                            // 2, and 5 gives 2 ^ -1 = -3.
                            int v = (int)(z >> 1) ^ -(int)(z & 1);
                            Output(frames, events, new RecordedEvent(RecordKind.Arrival, default, default, 0, 0, name, "", v));
                            // Moves past the observation just added; otherwise the next frame
                            // would claim it as input.
                            inputStart = events.Count;
                            break;
                        }
                    case (int)RecordKind.Text:
                        Output(frames, events, new RecordedEvent(RecordKind.Text, default, default, 0, 0, r.Text(), r.Text(), 0));
                        inputStart = events.Count;
                        break;
                    case (int)RecordKind.Fingerprint:
                        // The 64 bits are kept in the signed Value field; cast it back to ulong to
                        // compare fingerprints.
                        Output(frames, events, new RecordedEvent(RecordKind.Fingerprint, default, default, 0, 0, "", "", (long)r.U64()));
                        inputStart = events.Count;
                        break;
                    case (int)RecordKind.Mark:
                        Output(frames, events, new RecordedEvent(RecordKind.Mark, default, default, 0, 0, r.Text(), "", 0));
                        inputStart = events.Count;
                        break;
                    case RecordingFormat.END_TAG:
                        {
                            ulong count = r.Var();
                            ulong final = r.U64();
                            if (count != (ulong)frames.Count)
                                throw new RecordingException($"garbled: its end names {count} frames but it holds {frames.Count}");
                            // Input still waiting here has no frame to be fed to, so the recording
                            // is refused.
                            if (inputStart != events.Count) throw new RecordingException("garbled: input after the last frame");
                            return new Recording(header, frames, events, final);
                        }
                    default:
                        throw new RecordingException($"garbled: unknown record 0x{tag:X2} after frame {frames.Count}");
                }
            }
        }
        catch (EndOfStreamException)
        {
            // Caught here rather than in Read, whose handler would blame the header.
            throw new RecordingException($"truncated after frame {frames.Count} (no final fingerprint)");
        }
        catch (InvalidDataException)
        {
            // The inflating stream throws InvalidDataException when its data is not valid deflate.
            throw new RecordingException($"garbled after frame {frames.Count} (the compressed data is damaged)");
        }
    }

    // Observations belong to the frame just stepped; the events list keeps each frame's output right after its input.
    private static void Output(List<RecordedFrame> frames, List<RecordedEvent> events, RecordedEvent e)
    {
        // An observation needs a frame to belong to.
        if (frames.Count == 0) throw new RecordingException("garbled: an observation before the first frame");
        var last = frames[^1];
        // The last frame's output must reach the end of the list, which keeps its range unbroken.
        // If that output covers index 2 only and an input was added at 3, the count is 4 instead
        // of 3 and the observation is refused.
        if (last.OutputStart + last.OutputCount != events.Count) throw new RecordingException("garbled: an observation after the next frame's input");
        events.Add(e);
        // RecordedFrame is a struct, so the changed copy has to be written back into the list.
        frames[^1] = last with { OutputCount = last.OutputCount + 1 };
    }

    private sealed class Reader(Stream s)
    {
        /// <summary>
        /// Reused by the fixed-size reads; eight bytes fit the widest, U64. Each value must be
        /// decoded before the next Fill.
        /// </summary>
        private readonly byte[] mBuf = new byte[8];
        private long mTextBytes;

        /// <summary>
        /// Returns -1 at the end of the data, where Byte throws; use it where an end may be
        /// reported by the caller.
        /// </summary>
        public int TryByte() => s.ReadByte();

        public int Byte()
        {
            int b = s.ReadByte();
            if (b < 0) throw new EndOfStreamException();
            return b;
        }

        private void Fill(int n) => s.ReadExactly(mBuf, 0, n);
        public ushort U16() { Fill(2); return BinaryPrimitives.ReadUInt16LittleEndian(mBuf); }
        public int I32() { Fill(4); return BinaryPrimitives.ReadInt32LittleEndian(mBuf); }
        public ulong U64() { Fill(8); return BinaryPrimitives.ReadUInt64LittleEndian(mBuf); }
        public float F32() { Fill(4); return BinaryPrimitives.ReadSingleLittleEndian(mBuf); }

        /// <summary>
        /// Seven bits per byte, lowest group first, with the high bit set while more follow: 0xAC
        /// 0x02 gives 44 + (2 &lt;&lt; 7) = 300. Ten bytes without an end are refused.
        /// </summary>
        public ulong Var()
        {
            ulong v = 0;
            for (int shift = 0; shift < 64; shift += 7)
            {
                int b = Byte();
                v |= (ulong)(b & 0x7F) << shift;
                if ((b & 0x80) == 0) return v;
            }
            throw new RecordingException("garbled: a number runs on too long");
        }

        /// <summary>
        /// Limits the header's lists to 10,000 entries before the caller starts its loop.
        /// </summary>
        public ulong Count()
        {
            ulong n = Var();
            if (n > 10_000) throw new RecordingException("garbled: a list in its header is far too long");
            return n;
        }

        public string Text()
        {
            ulong n = Var();
            // Both limits are checked before the array is allocated, so a false length cannot
            // claim a huge block of memory.
            if (n > MAX_TEXT) throw new RecordingException("garbled: a text is far too long");
            mTextBytes += (long)n;
            if (mTextBytes > MAX_TEXT_BYTES) throw new RecordingException("garbled: far more text than any run holds");
            var bytes = new byte[n];
            s.ReadExactly(bytes);
            // Invalid UTF-8 does not throw here; bad bytes become replacement characters.
            return Encoding.UTF8.GetString(bytes);
        }
    }
}
