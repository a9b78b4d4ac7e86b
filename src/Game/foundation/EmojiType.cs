/*
 * Sfx indexes its names by value, so keep numbers gapless from 0; renaming a member renames its
 * sound.
 */
namespace Defines;

public enum EmojiType
{
    ANGRY = 0, TEETH = 1, COOL = 2, CRY = 3, DISAPPOINTED = 4, DROOL = 5,
    KISS = 6, LAUNCH_CRY = 7, POOP = 8, PUKE = 9, EVIL_LAUNCH = 10, SCARE = 11,
}
