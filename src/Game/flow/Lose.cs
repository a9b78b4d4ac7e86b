/*
 * The lose view adds nothing of its own: countdown, claim and summary all run in ResultScreen.
 */
using System.Globalization;

namespace CoilArena.Game.Flow;

public sealed class Lose : ResultScreen { }
