/*
 * Lists the kinds of effect that a ParticleEffect can show.
 */
using System.Numerics;

namespace CoilArena.Host.Rendering;

public enum ParticleKind
{
    Explosion,
    Hit,
    Glow,
    Shield,
    Celebration,
    Emoji,
    Sparkle,
}
