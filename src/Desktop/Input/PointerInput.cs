/*
 * Names the stages of a press that PointerTracker reports to an IPointerSink.
 */
using System.Numerics;

namespace CoilArena.Desktop.Input;

public enum DevicePointerPhase { Press, Drag, Release }
