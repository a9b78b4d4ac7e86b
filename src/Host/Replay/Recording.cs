using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace CoilArena.Host;

/// <summary>A recording that cannot be played: the message says why, in one line.</summary>
public sealed class RecordingException(string message) : Exception(message);

/// <summary>What a recording starts from: everything outside the input that changes play.</summary>
public sealed class RecordingHeader
{
    public string GameVersion { get; init; } = "";
    public int Seed { get; init; }
    public (uint, uint, uint, uint) RandomState { get; init; }
    public AdsMode AdsMode { get; init; }
    public bool AdsAutoClose { get; init; }
    public Vector2 ScreenSize { get; init; }

    /// <summary>The content the world is built from (maps by name) with a hash of each.</summary>
    public IReadOnlyList<(string Name, ulong Hash)> Content { get; init; } = [];

    /// <summary>The store's texts at the start (the profile and settings), so a replay starts from the same profile.</summary>
    public IReadOnlyList<(string Key, string Value)> Store { get; init; } = [];
}

public enum RecordKind : byte
{
    // Input fed before the frame's step.
    Pointer = 0x10,
    Command = 0x11,
    Screen = 0x12,
    // What the frame's step observed or produced, after the frame marker.
    Arrival = 0x13,
    Text = 0x14,
    Fingerprint = 0x20,
    Mark = 0x21,
}

/// <summary>One record of a frame. Which fields mean something depends on <see cref="Kind"/>.</summary>
public readonly record struct RecordedEvent(
    RecordKind Kind, PointerPhase Phase, Vector2 Position, int PointerId, int TargetId, string Name, string Text, long Value)
{
    public bool IsInput => Kind is RecordKind.Pointer or RecordKind.Command or RecordKind.Screen;
}

/// <summary>One recorded frame: its time and its records (input first, then what the step observed).</summary>
public readonly record struct RecordedFrame(float Dt, int InputStart, int InputCount, int OutputStart, int OutputCount);

/// <summary>
/// The file layout. An uncompressed header, then a deflate stream of records, flushed as the run goes so a crash
/// keeps everything up to the last flush. All numbers little-endian; texts are a varint byte count and UTF-8.
/// <code>
/// "COILREC" 0x0A, u16 format
/// text version, i32 seed, u32 x4 random state, u8 ads mode, u8 ads close themselves, f32 screen w, h
/// varint n, n x (text name, u64 hash)     content
/// varint n, n x (text key, text value)    store
/// deflate:
///   0x01 f32 dt                 a frame with this frame time
///   0x02 varint n               n frames of the last frame time
///   0x10 u8 phase f32 x f32 y varint pointer varint target (0: hit test)   before the next frame
///   0x11 text                   a command, before the next frame
///   0x12 f32 w f32 h            the screen size, before the next frame
///   0x13 text varint(zigzag)    a value the last frame observed from outside (a service's answer)
///   0x14 text text              a text the last frame observed from outside (the remote configuration)
///   0x20 u64                    the world's fingerprint after the last frame
///   0x21 text                   a mark at the last frame ("match": a match began)
///   0x7F varint frames u64      the end: frame count and final fingerprint
/// </code>
/// </summary>
public static class RecordingFormat
{
    public static ReadOnlySpan<byte> Magic => "COILREC\n"u8;
    public const ushort Version = 1;
    internal const byte FrameTag = 0x01, RunTag = 0x02, EndTag = 0x7F;
}

/// <summary>Writes a recording as the run goes.</summary>
public sealed class RecordingWriter : IDisposable
{
    private readonly Stream mFile;
    private readonly DeflateStream mDeflate;
    // Records gather here and go to the compressor in blocks: a byte at a time through it would cost a call and
    // garbage per byte, every frame.
    private readonly BlockBuffer mBody = new();
    private readonly byte[] mScratch = new byte[16];
    private uint mDtBits;
    private bool mHasDt;
    private long mRun;
    private bool mEnded;

    public RecordingWriter(Stream file, RecordingHeader header)
    {
        mFile = file;
        var head = new MemoryStream();
        head.Write(RecordingFormat.Magic);
        WriteU16(head, RecordingFormat.Version);
        WriteText(head, header.GameVersion);
        WriteI32(head, header.Seed);
        var (a, b, c, d) = header.RandomState;
        WriteI32(head, (int)a); WriteI32(head, (int)b); WriteI32(head, (int)c); WriteI32(head, (int)d);
        head.WriteByte((byte)header.AdsMode);
        head.WriteByte(header.AdsAutoClose ? (byte)1 : (byte)0);
        WriteF32(head, header.ScreenSize.X);
        WriteF32(head, header.ScreenSize.Y);
        WriteVar(head, (ulong)header.Content.Count);
        foreach (var (name, hash) in header.Content) { WriteText(head, name); WriteU64(head, hash); }
        WriteVar(head, (ulong)header.Store.Count);
        foreach (var (key, value) in header.Store) { WriteText(head, key); WriteText(head, value); }
        head.Position = 0;
        head.CopyTo(mFile);
        mDeflate = new DeflateStream(mFile, CompressionLevel.Optimal, leaveOpen: true);
        Flush();
    }

    public long Frames { get; private set; }

    public void Pointer(PointerPhase phase, Vector2 position, int pointerId, int targetId)
    {
        Begin(RecordKind.Pointer);
        mBody.WriteByte((byte)phase);
        WriteF32(mBody, position.X);
        WriteF32(mBody, position.Y);
        WriteVar(mBody, (ulong)(uint)pointerId);
        WriteVar(mBody, (ulong)(uint)targetId);
    }

    public void Command(string name)
    {
        Begin(RecordKind.Command);
        WriteText(mBody, name);
    }

    public void Screen(Vector2 size)
    {
        Begin(RecordKind.Screen);
        WriteF32(mBody, size.X);
        WriteF32(mBody, size.Y);
    }

    /// <summary>Ends the frame's input: the frame is stepped with this frame time.</summary>
    public void Frame(float dt)
    {
        Frames++;
        uint bits = BitConverter.SingleToUInt32Bits(dt);
        if (mHasDt && bits == mDtBits)
        {
            mRun++;
            return;
        }
        FlushRun();
        if (mBody.Length >= BlockBuffer.Block) Drain();
        mBody.WriteByte(RecordingFormat.FrameTag);
        WriteF32(mBody, dt);
        mDtBits = bits;
        mHasDt = true;
    }

    public void Arrival(string name, int value)
    {
        Begin(RecordKind.Arrival);
        WriteText(mBody, name);
        WriteVar(mBody, (ulong)(uint)((value << 1) ^ (value >> 31)));
    }

    public void Text(string name, string text)
    {
        Begin(RecordKind.Text);
        WriteText(mBody, name);
        WriteText(mBody, text);
    }

    public void Fingerprint(ulong hash)
    {
        Begin(RecordKind.Fingerprint);
        WriteU64(mBody, hash);
    }

    public void Mark(string name)
    {
        Begin(RecordKind.Mark);
        WriteText(mBody, name);
    }

    /// <summary>Pushes everything written so far to the file (a crash after this keeps it).</summary>
    public void Flush()
    {
        if (mEnded) return;
        FlushRun();
        Drain();
        mDeflate.Flush();
        mFile.Flush();
    }

    private void Drain()
    {
        if (mBody.Length == 0) return;
        mDeflate.Write(mBody.Written);
        mBody.Clear();
    }

    /// <summary>Closes the recording with its final fingerprint; a recording without it reads as truncated.</summary>
    public void End(ulong fingerprint)
    {
        if (mEnded) return;
        FlushRun();
        mBody.WriteByte(RecordingFormat.EndTag);
        WriteVar(mBody, (ulong)Frames);
        WriteU64(mBody, fingerprint);
        Drain();
        mEnded = true;
        mDeflate.Dispose();
        mFile.Flush();
    }

    public void Dispose()
    {
        if (!mEnded)
        {
            FlushRun();
            Drain();
            mDeflate.Dispose();
        }
        mFile.Dispose();
    }

    private void Begin(RecordKind kind)
    {
        if (mBody.Length >= BlockBuffer.Block) Drain();
        FlushRun();
        mBody.WriteByte((byte)kind);
    }

    private void FlushRun()
    {
        if (mRun == 0) return;
        if (mBody.Length >= BlockBuffer.Block) Drain();
        mBody.WriteByte(RecordingFormat.RunTag);
        WriteVar(mBody, (ulong)mRun);
        mRun = 0;
    }

    private void WriteU16(Stream s, ushort v) { BinaryPrimitives.WriteUInt16LittleEndian(mScratch, v); s.Write(mScratch, 0, 2); }
    private void WriteI32(Stream s, int v) { BinaryPrimitives.WriteInt32LittleEndian(mScratch, v); s.Write(mScratch, 0, 4); }
    private void WriteU64(Stream s, ulong v) { BinaryPrimitives.WriteUInt64LittleEndian(mScratch, v); s.Write(mScratch, 0, 8); }
    private void WriteF32(Stream s, float v) { BinaryPrimitives.WriteSingleLittleEndian(mScratch, v); s.Write(mScratch, 0, 4); }

    private void WriteVar(Stream s, ulong v)
    {
        while (v >= 0x80)
        {
            s.WriteByte((byte)(v | 0x80));
            v >>= 7;
        }
        s.WriteByte((byte)v);
    }

    private void WriteText(Stream s, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        WriteVar(s, (ulong)bytes.Length);
        s.Write(bytes);
    }
}

/// <summary>A growable byte buffer that is a stream to write into and keeps its array from block to block.</summary>
internal sealed class BlockBuffer : Stream
{
    public const int Block = 16 * 1024;
    private byte[] mBytes = new byte[Block * 2];
    private int mLength;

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
        Array.Resize(ref mBytes, Math.Max(mBytes.Length * 2, mLength + more));
    }

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => mLength;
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
    public const int MaxText = 1 << 20;

    // Bounds far beyond any run (days of frames), so a damaged or hostile file cannot make the reader eat the memory.
    public const int MaxFrames = 20_000_000;
    public const int MaxEvents = 20_000_000;
    private const long MaxTextBytes = 64L << 20;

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
            if (format != RecordingFormat.Version)
                throw new RecordingException($"recording format {format}, this game reads format {RecordingFormat.Version}");
            var version = r.Text();
            int seed = r.I32();
            var state = ((uint)r.I32(), (uint)r.I32(), (uint)r.I32(), (uint)r.I32());
            int ads = r.Byte();
            if (!Enum.IsDefined((AdsMode)ads)) throw new RecordingException($"unknown ads mode {ads} in its header");
            bool autoClose = r.Byte() != 0;
            var screen = new Vector2(r.F32(), r.F32());
            var content = new List<(string, ulong)>();
            for (ulong n = r.Count(); n > 0; n--) content.Add((r.Text(), r.U64()));
            var store = new List<(string, string)>();
            for (ulong n = r.Count(); n > 0; n--) store.Add((r.Text(), r.Text()));
            var header = new RecordingHeader
            {
                GameVersion = version, Seed = seed, RandomState = state, AdsMode = (AdsMode)ads, AdsAutoClose = autoClose,
                ScreenSize = screen, Content = content, Store = store,
            };
            return ReadBody(header, new Reader(new DeflateStream(stream, CompressionMode.Decompress, leaveOpen: true)));
        }
        catch (EndOfStreamException)
        {
            throw new RecordingException("truncated inside its header");
        }
    }

    private static Recording ReadBody(RecordingHeader header, Reader r)
    {
        var frames = new List<RecordedFrame>();
        var events = new List<RecordedEvent>();
        int inputStart = 0;
        float dt = 0;
        bool hasDt = false;
        try
        {
            while (true)
            {
                int tag = r.TryByte();
                if (tag < 0) throw new RecordingException($"truncated after frame {frames.Count} (no final fingerprint)");
                if (events.Count >= MaxEvents) throw new RecordingException("garbled: more records than any run holds");
                switch (tag)
                {
                    case RecordingFormat.FrameTag:
                        if (frames.Count >= MaxFrames) throw new RecordingException("garbled: more frames than any run holds");
                        dt = r.F32();
                        if (!float.IsFinite(dt) || dt < 0) throw new RecordingException($"frame {frames.Count + 1} has an unusable frame time");
                        hasDt = true;
                        frames.Add(new RecordedFrame(dt, inputStart, events.Count - inputStart, events.Count, 0));
                        inputStart = events.Count;
                        break;
                    case RecordingFormat.RunTag:
                        {
                            if (!hasDt) throw new RecordingException("garbled: frames before any frame time");
                            ulong n = r.Var();
                            if (n == 0 || (ulong)frames.Count + n > MaxFrames) throw new RecordingException("garbled: a run of frames out of range");
                            frames.Add(new RecordedFrame(dt, inputStart, events.Count - inputStart, events.Count, 0));
                            inputStart = events.Count;
                            for (ulong i = 1; i < n; i++) frames.Add(new RecordedFrame(dt, inputStart, 0, inputStart, 0));
                            break;
                        }
                    case (int)RecordKind.Pointer:
                        {
                            int phase = r.Byte();
                            if (phase > (int)PointerPhase.Release) throw new RecordingException($"garbled: pointer phase {phase}");
                            var p = new Vector2(r.F32(), r.F32());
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
                            int v = (int)(z >> 1) ^ -(int)(z & 1);
                            Output(frames, events, new RecordedEvent(RecordKind.Arrival, default, default, 0, 0, name, "", v));
                            inputStart = events.Count;
                            break;
                        }
                    case (int)RecordKind.Text:
                        Output(frames, events, new RecordedEvent(RecordKind.Text, default, default, 0, 0, r.Text(), r.Text(), 0));
                        inputStart = events.Count;
                        break;
                    case (int)RecordKind.Fingerprint:
                        Output(frames, events, new RecordedEvent(RecordKind.Fingerprint, default, default, 0, 0, "", "", (long)r.U64()));
                        inputStart = events.Count;
                        break;
                    case (int)RecordKind.Mark:
                        Output(frames, events, new RecordedEvent(RecordKind.Mark, default, default, 0, 0, r.Text(), "", 0));
                        inputStart = events.Count;
                        break;
                    case RecordingFormat.EndTag:
                        {
                            ulong count = r.Var();
                            ulong final = r.U64();
                            if (count != (ulong)frames.Count)
                                throw new RecordingException($"garbled: its end names {count} frames but it holds {frames.Count}");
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
            throw new RecordingException($"truncated after frame {frames.Count} (no final fingerprint)");
        }
        catch (InvalidDataException)
        {
            throw new RecordingException($"garbled after frame {frames.Count} (the compressed data is damaged)");
        }
    }

    // Observations belong to the frame just stepped; the events list keeps each frame's output right after its input.
    private static void Output(List<RecordedFrame> frames, List<RecordedEvent> events, RecordedEvent e)
    {
        if (frames.Count == 0) throw new RecordingException("garbled: an observation before the first frame");
        var last = frames[^1];
        if (last.OutputStart + last.OutputCount != events.Count) throw new RecordingException("garbled: an observation after the next frame's input");
        events.Add(e);
        frames[^1] = last with { OutputCount = last.OutputCount + 1 };
    }

    private sealed class Reader(Stream s)
    {
        private readonly byte[] mBuf = new byte[8];
        private long mTextBytes;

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

        public ulong Count()
        {
            ulong n = Var();
            if (n > 10_000) throw new RecordingException("garbled: a list in its header is far too long");
            return n;
        }

        public string Text()
        {
            ulong n = Var();
            if (n > MaxText) throw new RecordingException("garbled: a text is far too long");
            mTextBytes += (long)n;
            if (mTextBytes > MaxTextBytes) throw new RecordingException("garbled: far more text than any run holds");
            var bytes = new byte[n];
            s.ReadExactly(bytes);
            return Encoding.UTF8.GetString(bytes);
        }
    }
}
