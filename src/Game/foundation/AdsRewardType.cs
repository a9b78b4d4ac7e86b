/*
 * Names what a rewarded video pays for; ResultScreen doubles its coins only on DoubleCoins.
 */
namespace Defines;

public enum AdsRewardType { Head = 0, Revive = 1, DoubleCoins = 2 }
