using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace CoilArena.Host.Replay;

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
