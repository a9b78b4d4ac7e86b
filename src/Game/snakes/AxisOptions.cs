/*
 * Selects both axes, horizontal or vertical; Both is the default value.
 */
using System.Numerics;

namespace CoilArena.Game.Snakes;

public enum AxisOptions
{
    Both = 0,
    Horizontal = 1,
    Vertical = 2,
}
