namespace Defines;

/// <summary>The physics layers the game assigns and tests.</summary>
public enum CollisionType { BODY = 8, CLAW = 9, BULLET = 10, SKELETON = 11, COLLECTIBLE = 12, CHOCOLATE = 13, ZONE = 14 }
