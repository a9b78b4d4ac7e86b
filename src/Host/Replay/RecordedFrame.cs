using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace CoilArena.Host.Replay;

/// <summary>One recorded frame: its time and its records (input first, then what the step observed).</summary>
public readonly record struct RecordedFrame(float Dt, int InputStart, int InputCount, int OutputStart, int OutputCount);
