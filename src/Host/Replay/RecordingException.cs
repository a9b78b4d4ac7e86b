using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace CoilArena.Host.Replay;

/// <summary>A recording that cannot be played: the message says why, in one line.</summary>
public sealed class RecordingException(string message) : Exception(message);
