using System.Numerics;

namespace CoilArena.Game.Snakes;

/// <summary>The stick that stays where the scene puts it.</summary>
public class FixedJoystick : Joystick
{
}
