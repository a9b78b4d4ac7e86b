using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace CoilArena.Host.Replay;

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
    public const ushort VERSION = 1;
    internal const byte FRAME_TAG = 0x01, RUN_TAG = 0x02, END_TAG = 0x7F;
}
