using System.Globalization;
using System.Text;

namespace CoilArena.Desktop.Rendering;

/// <summary>The stretches of a run the frame report tells apart, in the order a player meets them.</summary>
public enum Phase { Boot, Menu, Loading, Match, Result }
