/*
 * Names which point of a text its x coordinate fixes.
 */
using System.Numerics;
using Raylib_cs;

namespace CoilArena.Desktop.Rendering;

public enum TextAlign { Left, Centre, Right }
