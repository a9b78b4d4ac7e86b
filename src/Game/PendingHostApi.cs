// TEMPORARY: declarations of host APIs being built on other branches; removed at merge.
using System.Numerics;


namespace CoilArena
{
    using CoilArena.Host;
    public class Joystick : Component { public static readonly Channel<float, float> OnData = new("Joystick.OnData"); public RectTransform? background; public RectTransform? handle; }
    public sealed class FixedJoystick : Joystick { }
}

namespace CoilArena
{
    using CoilArena.Host;
    using Defines;
}

namespace CoilArena
{
    using CoilArena.Host;
}
