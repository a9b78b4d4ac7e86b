/*
 * Tells interstitials from rewarded videos, which decides the callbacks an advertisement reports.
 */
namespace CoilArena.Host.Services;

public enum AdKind { Interstitial = 0, RewardedVideo = 1 }
