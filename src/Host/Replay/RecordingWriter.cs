/*
 * Turns a run's input and frame times into one file: a plain header first, then a deflate stream
 * of tagged records. Each input method opens its record through Begin, and Frame closes the step
 * with its time, merging repeats into a run. Records collect in mBody until Drain hands them to
 * the compressor. A pending run must be written before any later record, or a replay would meet
 * input on the wrong frame. The buffers are shared without a lock, so calls must come from one
 * thread at a time.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace CoilArena.Host.Replay;

/// <summary>Writes a recording as the run goes.</summary>
public sealed class RecordingWriter : IDisposable
{
    private readonly Stream mFile;
    private readonly DeflateStream mDeflate;
    // Records gather here and go to the compressor in blocks: a byte at a time through it would cost a call and
    // garbage per byte, every frame.
    private readonly BlockBuffer mBody = new();
    private readonly byte[] mScratch = new byte[16];
    /// <summary>
    /// Bits of the last frame time written in full. They outlive a run, so the same time after an
    /// input record still costs only a run.
    /// </summary>
    private uint mDtBits;
    private bool mHasDt;
    /// <summary>
    /// Repeats of mDtBits counted but not yet in mBody; FlushRun writes the count and zeroes it.
    /// </summary>
    private long mRun;
    private bool mEnded;

    public RecordingWriter(Stream file, RecordingHeader header)
    {
        mFile = file;
        var head = new MemoryStream();
        head.Write(RecordingFormat.Magic);
        WriteU16(head, RecordingFormat.VERSION);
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
        // CopyTo starts at the current position, so without the rewind nothing would reach the
        // file.
        head.Position = 0;
        head.CopyTo(mFile);
        // With leaveOpen, End can finish the compressed data while the file stays open for its own
        // flush and for Dispose.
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
        // Going through uint, an id of -1 takes five bytes; sign-extended to 64 bits it would take
        // ten.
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
        // Times are compared as bits, so only an exact repeat joins the run. Three frames of one
        // new time become a FRAME_TAG record and then a run of 2.
        uint bits = BitConverter.SingleToUInt32Bits(dt);
        if (mHasDt && bits == mDtBits)
        {
            mRun++;
            return;
        }
        FlushRun();
        if (mBody.Length >= BlockBuffer.BLOCK) Drain();
        mBody.WriteByte(RecordingFormat.FRAME_TAG);
        WriteF32(mBody, dt);
        mDtBits = bits;
        mHasDt = true;
    }

    public void Arrival(string name, int value)
    {
        Begin(RecordKind.Arrival);
        WriteText(mBody, name);
        // Zigzag keeps small negatives short: 0, -1, 1, -2 become 0, 1, 2, 3. The uint cast
        // prevents sign extension to 64 bits.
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
        // A run cut here goes on as a second run record, since mDtBits stays set.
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
        mBody.WriteByte(RecordingFormat.END_TAG);
        WriteVar(mBody, (ulong)Frames);
        WriteU64(mBody, fingerprint);
        Drain();
        mEnded = true;
        mDeflate.Dispose();
        mFile.Flush();
    }

    public void Dispose()
    {
        // Without End the pending records are still written, but no END_TAG follows them.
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
        if (mBody.Length >= BlockBuffer.BLOCK) Drain();
        FlushRun();
        mBody.WriteByte((byte)kind);
    }

    private void FlushRun()
    {
        if (mRun == 0) return;
        if (mBody.Length >= BlockBuffer.BLOCK) Drain();
        mBody.WriteByte(RecordingFormat.RUN_TAG);
        WriteVar(mBody, (ulong)mRun);
        mRun = 0;
    }

    private void WriteU16(Stream s, ushort v) { BinaryPrimitives.WriteUInt16LittleEndian(mScratch, v); s.Write(mScratch, 0, 2); }
    private void WriteI32(Stream s, int v) { BinaryPrimitives.WriteInt32LittleEndian(mScratch, v); s.Write(mScratch, 0, 4); }
    private void WriteU64(Stream s, ulong v) { BinaryPrimitives.WriteUInt64LittleEndian(mScratch, v); s.Write(mScratch, 0, 8); }
    private void WriteF32(Stream s, float v) { BinaryPrimitives.WriteSingleLittleEndian(mScratch, v); s.Write(mScratch, 0, 4); }

    private void WriteVar(Stream s, ulong v)
    {
        // Seven bits go in each byte, lowest first, with the top bit set while more follow: 300
        // becomes AC 02.
        while (v >= 0x80)
        {
            s.WriteByte((byte)(v | 0x80));
            v >>= 7;
        }
        s.WriteByte((byte)v);
    }

    // Commands are written as play goes: one buffer, grown when a text needs more, rather than an array a text.
    private byte[] mText = new byte[64];

    private void WriteText(Stream s, string text)
    {
        int max = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (mText.Length < max) mText = new byte[Math.Max(max, mText.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, mText);
        // The prefix counts UTF-8 bytes, not characters, and only the first n bytes of the reused
        // buffer belong to this text.
        WriteVar(s, (ulong)n);
        s.Write(mText, 0, n);
    }
}
