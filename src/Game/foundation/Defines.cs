/*
 * Toast indexes an array by these values, so they must run from 0 without gaps.
 */
namespace Defines;

public enum HeadStyle { CLAW01 = 0, CLAW02 = 1, CLAW03 = 2, CLAW04 = 3, GUN = 4 }
