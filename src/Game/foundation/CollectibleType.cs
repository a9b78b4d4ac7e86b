/*
 * Sorts pickups into heads, body segments and food.
 */
namespace Defines;

public enum CollectibleType { HEAD = 0, BODY = 1, FOOD = 2 }
