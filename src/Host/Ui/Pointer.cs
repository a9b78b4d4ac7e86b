/*
 * Steers UiSystem's dispatch of a queued pointer event; Move and Release are ignored unless that
 * pointer is down.
 */
using System.Numerics;

namespace CoilArena.Host.Ui;

public enum PointerPhase { Press = 0, Move = 1, Release = 2 }
